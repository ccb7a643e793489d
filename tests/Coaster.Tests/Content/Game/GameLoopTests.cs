using System.Globalization;
using System.Numerics;
using Coaster.Content;
using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Tolm.Ads;
using Tolm.Core;

namespace Coaster.Tests.Content.Game;

/// <summary>The game scene played as a player would, by taps on the 540 x 960 window: menu, ride, results, collect.</summary>
public sealed partial class GameLoopTests : IDisposable
{
    private const int MaxRideFrames = 60 * 40;

    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TapsRidesAndCollects_PayTheMoney_BuyUpgrades_StepTheLevel_AndTheNextLaunchStartsThere()
    {
        double money;
        int passengers;
        using (var game = new GameRun(data.Path))
        {
            game.WaitForMenu();
            Assert.Equal(0, Currency.playerMoney!.amount);

            var first = game.Ride(g => g.TapWorld());
            game.Click("Collect Button");
            Assert.Equal(GameEvents.State.MENU, GameEvents.state);
            Assert.Equal(Math.Ceiling(first), Currency.playerMoney.amount);
            var heard = game.Engine.Module<AudioModule>().Played.Select(p => p.Clip.Name).ToHashSet();
            Assert.Superset(new HashSet<string>(GameSounds.Ids), heard);

            // The money buys a second rider; the coaster seats them at once.
            game.WaitForMenu();
            var riders = RollercoasterManager.instance!.numPassengersUpgrade!;
            Assert.True(Currency.playerMoney.amount >= riders.GetCost(), $"${Currency.playerMoney.amount} buys no rider");
            var cost = riders.GetCost();
            game.Click("Passengers Button");
            Assert.Equal(1, riders.level);
            Assert.Equal(2, Rollercoaster.instance!.passengers.Count(p => p.GameObject.ActiveInHierarchy));
            Assert.Equal(Math.Ceiling(first) - cost, Currency.playerMoney.amount);

            // The second ride starts by a finger on the screen.
            var before = Currency.playerMoney.amount;
            var second = game.Ride(g => g.TouchWorld());
            Assert.Equal(2, RideCrashManager.fatalities);
            game.Click("Collect Button");
            Assert.Equal(before + Math.Ceiling(second), Currency.playerMoney.amount);

            // A longer track carries them past the target, and the menu offers the next level instead of a ride.
            game.WaitForMenu();
            game.Click("Track Button");
            Assert.Equal(1, RollercoasterManager.instance!.trackLengthUpgrade!.level);
            game.Ride(g => g.TapWorld());
            Assert.True(RideCrashManager.farthestDistance >= LevelManager.instance!.currentLevel.targetDistance, $"{RideCrashManager.farthestDistance} m");
            game.Click("Collect Button");
            game.WaitForMenu();
            Assert.True(UIMainScreen.instance!.isLevelCompleted);
            game.TapWorld();
            Assert.Equal(GameEvents.State.MENU, GameEvents.state);
            game.Click("Next Level Button");
            game.WaitForMenu();

            money = Currency.playerMoney.amount;
            passengers = riders.level;
            Assert.Equal(0, RollercoasterManager.instance.trackLengthUpgrade.level);
            Assert.Equal("1", Prefs.GetString("level.index"));
            Assert.Equal("{\"level\":0}", Prefs.GetString("upgrade.track"));
            Assert.Equal("{\"level\":1}", Prefs.GetString("upgrade.passengers"));
            Assert.Contains("\"money\"", Prefs.GetString("player.saveData"), StringComparison.Ordinal);
            Assert.Contains(((long)money).ToString(CultureInfo.InvariantCulture), Prefs.GetString("player.saveData"), StringComparison.Ordinal);
            Assert.Empty(game.Errors);
        }

        using var next = new GameRun(data.Path);
        next.WaitForMenu();
        Assert.Equal(1, LevelManager.instance!.levelIndex);
        Assert.Equal(money, Currency.playerMoney!.amount);
        Assert.Equal(passengers, RollercoasterManager.instance!.numPassengersUpgrade!.level);
        Assert.Equal(passengers + 1, Rollercoaster.instance!.passengers.Count(p => p.GameObject.ActiveInHierarchy));
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void TheTour_PlaysTheWholeLoopByTouch_ToTheNextLevel()
    {
        using var test = new SceneHarness(TourScene.Name, data.Path);
        test.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        var tour = EngineObject.FindObjectsOfType<GameTour>().Single();
        test.SettleUntil(() => tour.isDone, 60 * 120);

        test.StepFrames(90);
        Assert.True(tour.isDone, "the tour stopped short: " + string.Join(" / ", test.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Tour", StringComparison.Ordinal) || m.Contains("nterstitial", StringComparison.Ordinal) || m.Contains("onsent", StringComparison.Ordinal)).TakeLast(12)));
        var stages = test.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Tour: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(9, stages.Count);
        Assert.Equal("1", Prefs.GetString("level.index"));
        Assert.Equal(1, RollercoasterManager.instance!.numPassengersUpgrade!.level);
        Assert.True(Currency.playerMoney!.amount > 0);
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void TheAdTour_MeetsTheBanner_AnInterstitialAfterARide_AndCollectX2sVideo_ThatPaysTwice()
    {
        using var test = new SceneHarness(AdTourScene.Name, data.Path);
        test.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        var tour = EngineObject.FindObjectsOfType<GameAdTour>().Single();
        test.SettleUntil(() => tour.isDone, 60 * 90);

        var stages = test.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Ad tour: ", StringComparison.Ordinal)).ToList();
        Assert.True(tour.isDone, "the ad tour stopped after: " + string.Join(" / ", stages));
        Assert.Equal(Math.Ceiling(RideCrashManager.moneyEarned * 2), Currency.playerMoney!.amount);
        Assert.DoesNotContain(test.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>Collect x2 with no video (locked), a watched one (pays double) and a cancelled one (stays, then collect pays once).</summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    public void CollectX2_PaysDoubleOnlyForAWatchedVideo_AndIsLockedWhileNoneIsReady(bool ready, bool watched, int factor)
    {
        using var game = new GameRun(data.Path);
        var videos = new Videos(ready, watched);
        AdManager.source = videos;
        game.WaitForMenu();
        var earned = game.Ride(g => g.TapWorld());
        var x2 = EngineObject.FindObjectsOfType<VideoReadyGate>().Single(g => g.GameObject.Name == "Collect X2 Button");
        Assert.Equal(ready, x2.isReady);
        Assert.Equal(ready, x2.group!.Interactable);

        game.Press("Collect X2 Button");
        Assert.Equal(ready ? [GameData.CollectX2Placement] : [], videos.Shown);
        game.CollectAfterVideo(watched, earned, factor);
    }

    /// <summary>How a collect x2 video through the SDK ends.</summary>
    public enum VideoEnd
    {
        Watched,
        ClosedEarly,
        ShowFails,
        NoFill,
    }

    /// <summary>
    /// Collect x2 through the SDK and the mediation stand-in: a video watched to the end pays twice, once; one closed
    /// early, one that fails to show and no video at all pay nothing and leave collect to pay once.
    /// </summary>
    [Theory]
    [InlineData(VideoEnd.Watched, 2)]
    [InlineData(VideoEnd.ClosedEarly, 1)]
    [InlineData(VideoEnd.ShowFails, 1)]
    [InlineData(VideoEnd.NoFill, 1)]
    public void CollectX2_WithTheMediationStandIn_PaysDoubleOnlyForAVideoWatchedToTheEnd(VideoEnd end, int factor)
    {
        using var game = new GameRun(data.Path);
        IronSource.StandIn.RewardedAvailable = end != VideoEnd.NoFill;
        game.WaitForMenu();
        var earned = game.Ride(g => g.TapWorld());
        var x2 = EngineObject.FindObjectsOfType<VideoReadyGate>().Single(g => g.GameObject.Name == "Collect X2 Button");
        game.SettleUntil(() => x2.isReady, 1200);
        Assert.Equal(end != VideoEnd.NoFill, x2.isReady);
        Assert.Equal(x2.isReady, x2.group!.Interactable);
        if (end == VideoEnd.ShowFails)
        {
            IronSource.StandIn.ShowFailures.Enqueue(true);
        }

        game.Press("Collect X2 Button");
        game.StepFrames(10);
        var playing = end is VideoEnd.Watched or VideoEnd.ClosedEarly;
        Assert.Equal(playing, AdManager.isWatchingAd);
        Assert.Equal(playing, IronSource.StandIn.VideoShowing);
        if (end == VideoEnd.Watched)
        {
            game.StepFrames(60 * 6);
        }

        game.CloseAd();
        game.StepFrames(10);
        game.CollectAfterVideo(end == VideoEnd.Watched, earned, factor);
    }

    /// <summary>The auto-ride offer and a buy card's video play the stand-in's video; watched, they give their reward.</summary>
    [Fact]
    public void TheAutoRideOffer_AndABuyCardsVideo_GiveTheirRewardForAWatchedVideo()
    {
        using var game = new GameRun(data.Path);
        game.WaitForMenu();
        var offer = EngineObject.FindObjectsOfType<VideoReadyGate>().Single(g => g.GameObject.Name == "Auto Click Offer");
        game.SettleUntil(() => offer.isReady, 1200);
        game.Click("Auto Click Offer");
        game.WatchToTheEnd();
        Assert.True(TimedUpgradeManager.Get(GameData.AutoClick)!.isActive, "the auto-ride booster did not start");

        var track = RollercoasterManager.instance!.trackLengthUpgrade!;
        track.SetLevel(1);
        game.SettleUntil(() => GameTour.FindButton("Track Video Button") is { Interactable: true }, 1200);
        game.Click("Track Video Button");
        game.WatchToTheEnd();
        Assert.Equal(2, track.level);
        Assert.Equal(0, Currency.playerMoney!.amount);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each buy card offers a video of its own placement while the player cannot pay, once its upgrade has a level;
    /// the first level is always paid for. A watched video raises the level and leaves the money.
    /// </summary>
    [Theory]
    [InlineData("Track", GameData.TrackPlacement)]
    [InlineData("Passengers", GameData.PassengersPlacement)]
    [InlineData("Income", GameData.IncomePlacement)]
    public void EachBuyCard_OffersItsOwnVideo_WhileTheNextLevelIsUnaffordable_FromTheFirstLevelOn(string card, string placement)
    {
        using var game = new GameRun(data.Path);
        var videos = new Videos(ready: true, watched: true);
        AdManager.source = videos;
        game.WaitForMenu();
        var manager = RollercoasterManager.instance!;
        var (upgrade, button) = card switch
        {
            "Track" => (manager.trackLengthUpgrade!, manager.trackLengthButton!),
            "Passengers" => (manager.numPassengersUpgrade!, manager.numPassengersButton!),
            _ => (manager.incomeUpgrade!, manager.incomeButton!),
        };
        Assert.Equal((false, true), (button.rvSetup.isVisible, button.normalSetup.isVisible));

        upgrade.SetLevel(1);
        game.Click(card + " Video Button");

        Assert.Equal([placement], videos.Shown);
        Assert.Equal(2, upgrade.level);
        Assert.Equal(0, Currency.playerMoney!.amount);
        Assert.False(GameTour.FindButton(card + " Button") is { Interactable: true }, $"{card} Button can be pressed without the money");
    }

    /// <summary>The results screen asks for an interstitial; the stand-in's shows once a minute has passed since the last one.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(60, true)]
    public void AnInterstitial_FollowsARide_OnceAMinuteHasPassed(int storedSeconds, bool shown)
    {
        using var game = new GameRun(data.Path);
        game.WaitForMenu();
        AdManager.timeFromLastInterstitial = storedSeconds;
        var earned = game.Ride(g => g.TapWorld());

        Assert.Equal(shown, IronSource.StandIn.InterstitialShowing);
        Assert.Equal(shown, AdManager.isWatchingAd);
        game.CloseAd();
        Assert.True(shown ? AdManager.timeFromLastInterstitial <= 1 : AdManager.timeFromLastInterstitial >= 10, $"{AdManager.timeFromLastInterstitial} s since the last interstitial");
        game.Click("Collect Button");
        Assert.Equal(Math.Ceiling(earned), Currency.playerMoney!.amount);
    }

    [Fact]
    public void TheBanner_ShowsOneSecondOfGameTimeAfterTheAdsStart()
    {
        using var game = new GameRun(data.Path);
        double? started = null;
        Tavrin.HyperCasual.Pellum.InitializationStartEvent += () => started ??= Time.GameTime;
        game.WaitForMenu();
        game.SettleUntil(() => AdManager.banerIsActive, 1200);

        Assert.True(started.HasValue && AdManager.banerIsActive, "the ads or the banner never started");
        Assert.InRange(Time.GameTime - started.Value, 1.0, 1.0 + (2 * SceneHarness.Frame));
        game.SettleUntil(() => IronSource.StandIn.BannerVisible, 1200);
        Assert.True(IronSource.StandIn.BannerVisible, "the stand-in never showed the banner");
    }

    /// <summary>With every outside service down (the phone offline), two rides play through and pay, and nothing throws.</summary>
    [Fact]
    public void WithEveryOutsideServiceDown_TheRideLoopPlaysThrough_WithNoExceptionInTheLog()
    {
        using var game = new GameRun(data.Path, offline: true);
        game.WaitForMenu();
        var first = game.Ride(g => g.TapWorld());
        game.Click("Collect Button");
        game.WaitForMenu();
        var second = game.Ride(g => g.TouchWorld());
        game.Click("Collect Button");

        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.Equal(Math.Ceiling(first) + Math.Ceiling(second), Currency.playerMoney!.amount);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>Videos that are ready or not, and watched to the end or cancelled at once.</summary>
    private sealed class Videos(bool ready, bool watched) : IRewardedVideoSource
    {
        public List<string> Shown { get; } = [];

        public bool IsRewardedReady(string placement) => ready;

        public void ShowRewarded(string placement, Action onDisplayed, Action<bool> onClosed)
        {
            Shown.Add(placement);
            onDisplayed();
            onClosed(watched);
        }
    }

    /// <summary>Accepts the first launch's consent popup as the player would; a later launch shows none.</summary>
    internal static void AcceptPrivacy(EngineHarness host)
    {
        var popup = PrivacyPopupStandIn.Of(AndroidBridge.Current);
        host.SettleUntil(() => popup.IsShowing, 120);
        popup.Accept();
    }

    /// <summary>The game scene on a 540 x 960 screen, with the taps and clicks a player makes.</summary>
    private sealed class GameRun : SceneHarness
    {
        /// <param name="root">Another run's folders, as the app's next launch.</param>
        /// <param name="offline">The phone is offline: every outside service's stand-in fails.</param>
        /// <param name="consented">A returning player, who accepted the consent popup on an earlier launch.</param>
        public GameRun(string root, bool offline = false, bool consented = false)
            : base(GameScene.Name, root, seed: 3, consented: consented, offline: offline)
        {
            Engine.Module<RenderModule>().SetScreenSize(540, 960);
            accepted = consented;
        }

        private bool accepted;

        private InputModule Input => Engine.Module<InputModule>();

        /// <summary>Steps until the menu has shown its upgrades (its progress tween takes a second).</summary>
        public void WaitForMenu()
        {
            if (!accepted)
            {
                AcceptPrivacy(this);
                accepted = true;
            }

            StepFrames(90);
            Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        }

        /// <summary>Starts a ride with <paramref name="start"/>, steps until the results show, and returns the payout.</summary>
        public double Ride(Action<GameRun> start)
        {
            start(this);
            Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
            SettleUntil(() => GameEvents.state == GameEvents.State.COMPLETE, MaxRideFrames);

            Assert.Equal(GameEvents.State.COMPLETE, GameEvents.state);
            StepFrames(30);
            Assert.True(UICompleteScreen.instance!.isVisible);
            return RideCrashManager.moneyEarned;
        }

        /// <summary>A mouse tap on the open sky between the title and the hint, where no UI takes it.</summary>
        public void TapWorld()
        {
            Input.PressMouse(OpenSky);
            Step();
            Input.ReleaseMouse();
            Step();
        }

        /// <summary>A finger on the same spot; the system pointer follows it, as on a touch screen.</summary>
        public void TouchWorld()
        {
            Input.SetMousePosition(OpenSky);
            Input.SetTouch(1, OpenSky);
            Step();
            Input.EndTouch(1);
            Step();
        }

        /// <summary>Presses and releases the mouse on the middle of the named button, which must take it.</summary>
        public void Click(string button)
        {
            CloseAd();
            var target = Find(button);
            Assert.True(target.IsActiveAndEnabled && target.Interactable, $"{button} cannot be pressed");
            Press(button);
        }

        /// <summary>Presses and releases the mouse on the middle of the named button, whether or not it takes it.</summary>
        public void Press(string button)
        {
            var rect = Find(button).GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Input.PressMouse(rect.Center);
            Step();
            Input.ReleaseMouse();
            Step();
        }

        /// <summary>
        /// After a collect x2 video: a watched one has paid and left the results; otherwise nothing is paid, and
        /// collect pays once.
        /// </summary>
        public void CollectAfterVideo(bool watched, double earned, int factor)
        {
            if (!watched)
            {
                Assert.Equal(GameEvents.State.COMPLETE, GameEvents.state);
                Assert.Equal(0, Currency.playerMoney!.amount);
                Click("Collect Button");
            }

            Assert.Equal(GameEvents.State.MENU, GameEvents.state);
            Assert.Equal(Math.Ceiling(earned * factor), Currency.playerMoney!.amount);
            Assert.Empty(Errors);
        }

        /// <summary>The stand-in's video shows; it is watched to its end and closed.</summary>
        public void WatchToTheEnd()
        {
            StepFrames(10);
            Assert.True(IronSource.StandIn.VideoShowing, "no video shows");
            StepFrames(60 * 6);
            CloseAd();
            StepFrames(10);
        }

        /// <summary>Closes an ad between rides as the player would, once its close button works.</summary>
        public void CloseAd()
        {
            for (var frame = 0; frame < 1200 && AdManager.isWatchingAd; frame++)
            {
                IronSource.PressClose();
                Step();
            }

            Assert.False(AdManager.isWatchingAd, "the ad stays");
        }

        private static Button Find(string name) => EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name);

        private static Vector2 OpenSky => new(270, 560);
    }
}
