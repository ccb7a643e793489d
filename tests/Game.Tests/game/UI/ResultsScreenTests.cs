/*
 * Tests the results screen shown after a ride, the auto-click booster offer and the review mode
 * icon. Scene gives the player 100 money, builds the screen, writes the ride's numbers to
 * RideCrashManager and enters the complete state, which shows the screen. Ad sources are installed
 * before Scene or before the click that needs them, and a scripted video then answers when the
 * test says so. Results are read from the money amount, the game state and the buttons.
 */
using Engine;
using Game.Tests.Ads;
using Game.Tests.Framework.Boosters;
using Game.Tests.Framework.Purchasables;
using Tolm.Ads;
using Tolm.Core;

namespace Game.Tests.Game.UI;

public sealed class ResultsScreenTests : IDisposable
{
    private readonly TestEngine host = new();
    private UICompleteScreen screen = null!;
    private CurrencyQuantity money = null!;
    private Button collect = null!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void AKnownRide_ShowsItsTexts_AndAsksForAnInterstitial()
    {
        // Source and elapsed time must be set before Scene, because Scene itself enters the
        // complete state, and the interstitial is asked for by the time it returns.
        var source = new InterstitialSource();
        AdManager.source = source;
        AdManager.timeFromLastInterstitial = 60;
        Scene(passengers: 3, distance: 42.5f, earned: 188.5);

        // Both values end in a half and neither is rounded up: 42.5 shows 42m and 188.5 shows
        // $188.
        Assert.Equal(("3 Passengers", "42m", "$188"), (screen.fatalities!.Value, screen.distance!.Value, screen.income!.Value));
        Assert.Equal(RollercoasterManager.instance!.incomeUpgrade!.GetAffectString(), screen.incomeMultiplier!.Value);
        Assert.Equal(["complete"], source.interstitials);
        // The source never reports the interstitial as closed, so the button is usable without
        // waiting for that answer.
        Assert.True(collect.Interactable);
    }

    /// <summary>
    /// The player starts with 100 and the ride earned 189: a plain collect gives 289, a watched
    /// video gives 100 + 2 × 189 = 478.
    /// </summary>
    [Theory]
    [InlineData("collect", 100 + 189)]
    [InlineData("watched", 100 + 378)]
    public void Collect_PaysOnceOrTwice_HidesTheScreen_AndResets(string path, double expected)
    {
        var video = ScriptedVideoSource.Install();
        Scene(1, 10, 189);
        if (path == "collect")
        {
            screen.OnClickCollect();
        }
        else
        {
            screen.OnClickCollectX2();
            // The plain button is locked while the video is pending, so the same ride cannot be
            // collected both ways.
            Assert.False(collect.Interactable);
            video.Play(true);
        }

        Assert.Equal(expected, money.amount);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        // Payment and the return to the menu happen within the click or the video's answer; hiding
        // the screen is given some frames.
        host.StepFrames(8);
        Assert.False(screen.isVisible);
    }

    /// <summary>
    /// A missing video and an unwatched one bring the button back without a frame being stepped,
    /// whereas a video that gives no answer holds it until rewardTimeout has passed. In the three
    /// cases the money stays at 100 until the plain collect adds 189.
    /// </summary>
    [Theory]
    [InlineData("none available")]
    [InlineData("not watched")]
    [InlineData("no answer")]
    public void ADoubleThatIsNotPaid_BringsTheButtonsBack_AndPlainCollectStillPaysOnce(string path)
    {
        var video = ScriptedVideoSource.Install(ready: path != "none available");
        Scene(1, 10, 189);
        screen.OnClickCollectX2();
        if (path == "not watched")
        {
            video.Play(false);
        }
        else if (path == "no answer")
        {
            host.StepFrames(4);
            Assert.False(collect.Interactable);
            // Turns the timeout from seconds into frames. The cast drops any fraction, so two more
            // frames make sure the timeout is passed.
            host.StepFrames((int)(screen.rewardTimeout / TestEngine.Frame) + 2);
        }

        Assert.True(collect.Interactable);
        Assert.Equal(100, money.amount);
        Assert.Equal(GameEvents.State.COMPLETE, GameEvents.state);
        screen.OnClickCollect();
        Assert.Equal(289, money.amount);
        if (path == "no answer")
        {
            // The answer arrives after the timeout and after the plain collect, and must not pay
            // the ride again.
            video.Play(true);
            Assert.Equal(289, money.amount);
        }
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void TheBoosterOffer_StartsTheBoosterOnlyForAWatchedVideo_AndHidesWhileItRuns(bool watched, double seconds)
    {
        var booster = BoosterFixture.Booster("AutoClick");
        BoosterFixture.Manager(booster);
        var video = ScriptedVideoSource.Install();
        var offer = new GameObject("Offer").AddComponent<UIAutoClickOffer>();
        host.Step();

        offer.OnClick();
        video.Play(watched);

        Assert.Equal(watched, booster.isActive);
        Assert.Equal(!watched, offer.GameObject.ActiveSelf);
        // A watched video leaves about 60 seconds on the booster and an unwatched one about 0; the
        // second of slack on either side absorbs time that passes in the test.
        Assert.InRange(booster.GetSecondsLeft(), seconds - 1, seconds + 1);
    }

    /// <summary>
    /// No booster manager is set up here, so the offer has nothing to start and has to hide itself
    /// during its first frame instead of failing.
    /// </summary>
    [Fact]
    public void WithoutTheBooster_TheOfferHides_WithALogLine()
    {
        var offer = new GameObject("Offer").AddComponent<UIAutoClickOffer>();
        host.Step();

        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("AutoClick", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheReviewModeIcon_ShowsOnlyInReviewMode_OnceTheConfigurationIsFetched(bool review, bool shown)
    {
        var icon = new GameObject("Icon").AddComponent<UIAndroidAdIcon>();
        icon.target = new GameObject("Target");
        host.Step();
        Assert.False(icon.target.ActiveSelf);
        Assert.True(icon.GameObject.ActiveSelf);

        // Review mode is set first because installing a ready source settles the icon at once: no
        // frame is stepped before the check.
        SDKManager.reviewMode = review;
        RemoteConfigManager.source = new Ready();
        Assert.Equal(shown, icon.GameObject.ActiveSelf);
    }

    private void Scene(int passengers, float distance, double earned)
    {
        money = PurchaseFixture.Player(100);
        CoasterFixture.Manager(income: 1);
        var go = new GameObject("Results");
        go.SetActive(false);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform, false);
        // The screen is not handed this button. It sits under the panel, and the screen locks and
        // unlocks it from there, so the parenting matters.
        collect = new GameObject("Collect").AddComponent<Button>();
        collect.Transform.SetParent(panel.Transform, false);
        screen = go.AddComponent<UICompleteScreen>();
        screen.panel = panel;
        screen.i_Complete = new AdVariantReference("complete");
        screen.fatalities = Label();
        screen.distance = Label();
        screen.incomeMultiplier = Label();
        screen.income = Label();
        go.SetActive(true);
        host.Step();

        // The screen fills its texts on entering the complete state, so the ride's numbers must be
        // in place before that call.
        RideCrashManager.fatalities = passengers;
        RideCrashManager.farthestDistance = distance;
        RideCrashManager.moneyEarned = earned;
        GameEvents.EnterGameplay();
        GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);
        Assert.True(screen.isVisible);
    }

    private static Text Label() => new GameObject("Label").AddComponent<Text>();

    private sealed class InterstitialSource : IRewardedVideoSource
    {
        public readonly List<string> interstitials = [];

        public bool IsRewardedReady(string placement) => false;

        public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed) => onClosed(false);

        public bool IsInterstitialReady(string placement) => true;

        /// <summary>
        /// Records the placement and leaves onClosed uncalled, which lets a test see what the
        /// screen does while an interstitial stays open.
        /// </summary>
        public void ShowInterstitial(string placement, Action onClosed) => interstitials.Add(placement);
    }

    private sealed class Ready : IRemoteConfigSource
    {
        public bool IsRemoteConfigInitialized => true;

        public IReadOnlyDictionary<string, string> RemoteConfig { get; } = new Dictionary<string, string>();
    }
}
