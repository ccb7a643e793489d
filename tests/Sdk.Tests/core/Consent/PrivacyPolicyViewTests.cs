using Engine;
using Maltrove;
using Maltrove.Consent;
using Maltrove.Metadata;
using Maltrove.Native;
using Platform.Android;
using Platform.StandIns;

namespace Sdk.Tests.core.Consent;

public sealed class PrivacyPolicyViewTests : CoreTest
{
    private static readonly ConsentState[] Asked = [new(ConsentType.PrivacyPolicy, ConsentStatus.Unknown), new(ConsentType.Analytics, ConsentStatus.Unknown)];

    private PrivacyPopupStandIn Popup => PrivacyPopupStandIn.Of(AndroidBridge.Current);

    /// <summary>
    /// With no section the default texts are used, although the missing localization module is
    /// reported as an error. The second case overrides only the title, so its accept text stays the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("", true, "Important Notice", "Accept & Continue")]
    [InlineData(",\"core.default_pp_screen\":{\"useLocalizationModule\":false,\"popupTitleText\":\"Hello\",\"pauseAppWhenDisplayingPopup\":false}", false, "Hello", "Accept & Continue")]
    public void ThePopup_GetsTheSectionsTexts_AndAcceptingGrantsEveryAskedType(string section, bool localizationError, string title, string accept)
    {
        Start(section);
        var view = new PrivacyPolicyView();

        var shown = view.Show(Asked);
        host.Step();

        Assert.True(Popup.IsShowing);
        Assert.Equal(
            [title, "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy", accept, "https://x/tos", "https://x/pp", "You need to accept the privacy policy first."],
            Popup.Texts);
        Assert.Equal(localizationError, host.Errors.Contains("There is no Localization module in the project. Check your Privacy Policy View Config Node."));
        // The flag doubles as the expected pause: the first case leaves both settings at their
        // defaults, and the second turns both off.
        Assert.Equal(localizationError, host.Engine.IsPaused);

        Popup.Accept();
        host.StepFrames(2);

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal([new(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new(ConsentType.Analytics, ConsentStatus.Granted)], Done(shown).ConsentsStates);
        Assert.False(host.Engine.IsPaused);
        Assert.Null(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ProxyObjectName));
    }

    [Fact]
    public void ThePopup_StaysAcrossLoadsUntilAccepted_LeavingShowsTheCancelMessage_AndOneViewShowsOnePopup()
    {
        Start("");
        var view = new PrivacyPolicyView();
        var shown = view.Show(Asked);
        host.Step();

        // A second Show on the same view is refused at once, without a frame, and leaves the first
        // ask open.
        Assert.Equal(PrivacyPolicyView.AlreadyShowingError, Done(view.Show(Asked)).Error);
        host.Engine.Scenes.Register("next", _ => { });
        SceneManager.LoadScene("next");
        host.StepFrames(2);
        Assert.True(Popup.IsShowing);
        // The receiver object has to outlive the scene load, or accepting afterwards could not
        // complete the task.
        Assert.True(GameObject.Find(PrivacyPolicyView.ProxyObjectName) != null);

        // Leaving is not an answer: it brings up the cancel message and the ask goes on waiting.
        Popup.Leave();
        Assert.True(Popup.CancelMessageShown);
        Assert.False(shown.IsCompleted);

        Popup.Accept();
        host.StepFrames(2);
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(GameObject.Find(PrivacyPopupStandIn.OverlayName) == null);

        // The next ask makes the receiver again.
        _ = new PrivacyPolicyView().Show(Asked);
        Assert.True(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ProxyObjectName) != null);
    }

    /// <summary>
    /// Asserts completion before reading Result, so an open task fails the test and cannot block
    /// it.
    /// </summary>
    private static ConsentViewResult Done(Task<ConsentViewResult> shown)
    {
        Assert.True(shown.IsCompletedSuccessfully);
        return shown.Result;
    }

    /// <summary>
    /// The section is pasted in after the metadata object, so it must be empty or begin with a
    /// comma.
    /// </summary>
    private void Start(string section)
    {
        host.Step();
        Pack("{" + QuietSections + ",\"core_applicationMetadata\":{\"privacyPolicyUrl\":\"https://x/pp\",\"termsOfServiceUrl\":\"https://x/tos\"}" + section + "}");
        var metadata = new ApplicationMetadataService();
        ((ICoreServiceBase)metadata).Initialize();
        Core.AddStartedService(metadata);
    }
}
