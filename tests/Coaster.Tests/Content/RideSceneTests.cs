/*
 * Lets the ride scene play by itself through a whole round, from ride to crash and payout and back
 * to the menu. The tests give no input; they wait for GameEvents.state to reach COMPLETE and then
 * MENU, in that order, and check the results in between. One starts with consent given, the other
 * as a first launch where the scene must deal with the popup.
 */
using Coaster.Content;
using Engine;
using Maltrove.Consent;
using Platform.Android;
using Platform.StandIns;

namespace Coaster.Tests.Content;

public class RideSceneTests
{
    [Fact]
    public void TheRideScene_RidesCrashesAndPays_ThenSeatsEveryoneForTheNext()
    {
        using var test = new SceneHarness(RideScene.Name, consented: true);
        Reach(test, GameEvents.State.COMPLETE);

        var coaster = Rollercoaster.instance!;
        var flag = EngineObject.FindObjectsOfType<RideCrashManager>().Single().distanceFlag!;
        Assert.True(RideCrashManager.farthestDistance > 0, $"landed at {RideCrashManager.farthestDistance} m after {test.Engine.Clock.FrameCount} frames");
        Assert.Equal(coaster.numPassengers, RideCrashManager.fatalities);
        var income = RollercoasterManager.instance!.incomeUpgrade!.GetAffect();
        // Works the payout out again from the same income, distance and fatalities, so the test
        // holds whatever distance the crash reaches.
        Assert.Equal(RideCrashManager.Payout(income, RideCrashManager.farthestDistance, RideCrashManager.fatalities), RideCrashManager.moneyEarned);
        Assert.True(flag.ActiveSelf);

        Reach(test, GameEvents.State.MENU);
        Assert.False(flag.ActiveSelf);
        Assert.Empty(FXManager.instance!.spawnedGore);
        // Back at the menu each passenger is seated again: hips no longer driven by physics,
        // attached to a parent and enabled.
        Assert.All(coaster.passengers, p => Assert.True(p.hips!.IsKinematic && p.Transform.Parent != null && !p.isDisabled));
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void OnAFirstLaunch_TheRideSceneAcceptsTheConsentPopup_AndRidesOnItsOwn()
    {
        using var test = new SceneHarness(RideScene.Name);

        Reach(test, GameEvents.State.COMPLETE);
        Reach(test, GameEvents.State.MENU);

        Assert.False(PrivacyPopupStandIn.Of(AndroidBridge.Current).IsShowing);
        var stored = (ConsentStatus)Prefs.GetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(ConsentType.PrivacyPolicy));
        Assert.Equal(ConsentStatus.Granted, stored);
        Assert.Empty(test.Errors);
    }

    /// <summary>
    /// Waits up to 5400 frames, 90 s at 60 a second. The assert after the wait reports the state
    /// actually reached when time runs out.
    /// </summary>
    private static void Reach(SceneHarness test, GameEvents.State state)
    {
        test.SettleUntil(() => GameEvents.state == state, 60 * 90);
        Assert.Equal(state, GameEvents.state);
    }
}
