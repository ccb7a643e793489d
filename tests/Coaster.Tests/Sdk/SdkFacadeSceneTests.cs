/*
 * Checks that the facade waits for the player's consent before it starts attribution and ads. One
 * test leaves the popup open and expects the facade to stay at the core-up state; the other
 * accepts it and follows the progress on the debug panel.
 */
using Coaster.Content;
using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Coaster.Tests.Sdk;

public sealed class SdkFacadeSceneTests
{
    [Fact]
    public void WithTheConsentUndecided_NeitherAttributionNorTheAdsStart()
    {
        using var host = new SceneHarness(SdkScene.Name);

        host.Settle(60);
        // Another 60 steps of 0.25 s add 15 s of scene time, so the facade is shown to wait for
        // the answer and not merely to be slow.
        host.Settle(60, 0.25);

        Assert.True(PrivacyPopupStandIn.Of(AndroidBridge.Current).IsShowing);
        Assert.Equal(PellumState.CoreUp, Pellum.State);
        Assert.False(AppsFlyer.StandIn.Started);
        Assert.False(Pellum.InitializationComplete);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AcceptingThePopup_TakesTheFacadeToAdsStarted_AsItsDebugPanelShows()
    {
        using var host = new SceneHarness(SdkScene.Name);
        host.Settle(60);
        var panel = EngineObject.FindObjectOfType<PellumDebugPanel>()!;
        Assert.Equal("Facade: core up", panel.Lines[0]);

        PrivacyPopupStandIn.Of(AndroidBridge.Current).Accept();
        host.Settle(3);
        Assert.Contains("Analytics: Granted", panel.Lines);
        host.Settle(32, 0.25);
        // The key is set before the step so that this frame sees it and the panel's text reaches
        // the recorded overlay calls.
        host.Engine.Module<InputModule>().SetKey(PellumDebugPanel.ToggleKey, true);
        host.Step();

        Assert.Equal("Facade: ads started", panel.Lines[0]);
        Assert.Contains(panel.Lines, l => l.StartsWith("Events: ", StringComparison.Ordinal) && l.Contains("InitializationStart", StringComparison.Ordinal));
        Assert.Contains(host.Engine.Module<RenderModule>().Recording!.OverlayCalls, c => c.StartsWith("text Facade: ads started", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }
}
