/*
 * Checks when the purchase button offers a rewarded video instead of a payment, how paying and
 * watching change the item, and how the upgrade row and stat display follow an item. A test
 * usually sets up a scripted video source and a player with money, binds a preset item with
 * SetPurchasableItem, then drives the button by click events, money changes or engine steps. Time
 * moves only when the test steps the host, so polls and timed rules can be checked to the frame.
 * Results are read from the visible setups and their labels.
 */
using Engine;
using Game.Tests.Ads;
using Game.Tests.Framework.Purchasables;
using Tolm.Ads;
using Tolm.Core;
using Tolm.UI;
using static UIPurchaseableButton.RVBehaviour;
using static UIPurchaseableButton.RVMode;

namespace Game.Tests.Framework.PurchaseButton;

public sealed class PurchaseButtonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so engine objects, money and
    /// logged errors start afresh with this host.
    /// </summary>
    private readonly TestEngine host = new();
    /// <summary>
    /// Pinned because the tests compare formatted texts literally, and the machine's own culture
    /// must not alter them.
    /// </summary>
    private readonly CultureScope culture = new("en-US");

    /// <summary>
    /// Releases in the reverse order of creation: the culture goes back first, then the engine.
    /// </summary>
    public void Dispose()
    {
        culture.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The prices are 10, 20 and 30, so 100 pays at level 0 and 5 never does. Under
    /// PURCHASEABLE_CONTROLLED the item decides alone: level 1 offers a video despite NO_RV, level
    /// 0 does not. PURCHASEABLE_CAN_VETO needs both sides to agree, and BUTTON_CONTROLLED follows
    /// the behaviour only. At level 3 nothing is left to buy, so being short of money no longer
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE, false)]
    [InlineData(5, 0, true, PURCHASEABLE_CONTROLLED, NO_RV, false)]
    [InlineData(5, 1, true, PURCHASEABLE_CONTROLLED, NO_RV, true)]
    [InlineData(5, 1, false, PURCHASEABLE_CONTROLLED, NO_RV, false)]
    [InlineData(5, 0, true, PURCHASEABLE_CAN_VETO, RV_WHEN_UNAFFORDABLE, false)]
    [InlineData(5, 1, true, PURCHASEABLE_CAN_VETO, RV_WHEN_UNAFFORDABLE, true)]
    [InlineData(5, 0, true, BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE, true)]
    [InlineData(5, 1, true, BUTTON_CONTROLLED, NO_RV, false)]
    [InlineData(5, 3, true, BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE, false)]
    public void TheVideoRule_OffersAVideoOnlyWhileThePlayerCannotPay(
        double money, int level, bool ready, UIPurchaseableButton.RVMode mode, UIPurchaseableButton.RVBehaviour behaviour, bool video)
    {
        ScriptedVideoSource.Install(ready);
        PurchaseFixture.Player(money);
        var item = PurchaseFixture.Preset([10, 20, 30]);
        item.level = level;
        var button = ButtonFixture.Create(mode, behaviour);

        button.SetPurchasableItem(item);

        Assert.Equal(video, button.CanShowRV());
        // Exactly one of the two setups may show, so the second value is the negation of the
        // first.
        Assert.Equal((video, !video), (button.rvSetup.isVisible, button.normalSetup.isVisible));
        // Reads as an implication: an offered video must be clickable, while a hidden one may be
        // in either state.
        Assert.True(button.rvSetup.button!.Interactable || !video);
    }

    /// <summary>
    /// Money 0 against a price of 10 rules out affordability as the reason for the silence; the
    /// NO_RV behaviour must stop the question before it reaches the video source.
    /// </summary>
    [Fact]
    public void AButtonThatCanNeverOfferAVideo_NeverAsksTheAdLayer()
    {
        var source = ScriptedVideoSource.Install(ready: false);
        PurchaseFixture.Player(0);
        var button = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);

        button.SetPurchasableItem(PurchaseFixture.Preset([10, 20]));
        // Frames are stepped so that a poll started by the binding would have had a chance to run.
        host.StepFrames(12);

        Assert.Equal(0, source.queries);
        Assert.Empty(AdManager.activeRvFetches);
    }

    [Fact]
    public void WhileNoVideoIsReady_OnePollRuns_AndItsSuccessShowsTheVideoSetup()
    {
        var source = ScriptedVideoSource.Install(ready: false);
        PurchaseFixture.Player(0);
        var button = ButtonFixture.Create(BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE);
        button.SetPurchasableItem(PurchaseFixture.Preset([10, 20]));
        // The binding has already started a poll, so this extra refresh must join it and not start
        // a second one.
        button.Refresh();

        Assert.Single(AdManager.activeRvFetches);
        // The fetch is registered under the button's own game object, which ties the poll to that
        // button.
        Assert.Same(button.GameObject, AdManager.activeRvFetches[0].owner);
        source.ready = true;
        // Goes past the one-second interval of the poll. The test does not refresh again, so the
        // poll's success alone has to switch the setup.
        host.StepUntilGameTime(1.6);

        Assert.True(button.rvSetup.isVisible);
    }

    /// <summary>Refreshed every frame (the money changing, the timed rule's own check), a button waiting for a video asks once a second.</summary>
    [Theory]
    [InlineData(RV_WHEN_UNAFFORDABLE)]
    [InlineData(RV_WHEN_UNAFFORDABLE_FOR_TIME)]
    public void WhileNoVideoIsReady_TheButtonAsksOnceASecond_HoweverOftenItRefreshes(UIPurchaseableButton.RVBehaviour behaviour)
    {
        var source = ScriptedVideoSource.Install(ready: false);
        var money = PurchaseFixture.Player(0);
        var button = ButtonFixture.Create(BUTTON_CONTROLLED, behaviour);
        button.SetPurchasableItem(PurchaseFixture.Preset([10, 20]));

        // 600 frames of 1/60 second make ten seconds. The money flips between 0 and 1, both under
        // the price of 10, so there is a change to react to while the button stays unaffordable
        // throughout.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            money.Set(frame % 2);
            host.Step(1.0 / 60);
        }

        // The button's own ask and the poll's first one, then one a second.
        Assert.InRange(source.queries, 11, 12);
        Assert.False(button.rvSetup.isVisible);
    }

    [Fact]
    public void TheTimedRule_ShowsTheVideoOnTheFirstFrameLongerThanItsSecondsAfterTurningUnaffordable()
    {
        ScriptedVideoSource.Install();
        // Exactly the first price, so the button starts out affordable and the countdown has no
        // reason to run yet.
        var money = PurchaseFixture.Player(10);
        var button = ButtonFixture.Create(BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE_FOR_TIME);
        button.rvRequiredUnaffordableSeconds = 10;
        button.SetPurchasableItem(PurchaseFixture.Preset([10, 20]));
        // These two seconds must not count. A clock started at binding would show the video two
        // seconds too early.
        host.StepUntilGameTime(2);

        money.Set(5);
        var turned = Time.GameTime;
        // Steps frame by frame to stop on the very frame that reveals the video, which makes the
        // elapsed time exact.
        while (!button.rvSetup.isVisible)
        {
            host.Step();
        }

        // The limit must be exceeded, not just reached: with quarter-second steps, the frame at 10
        // seconds still hides the video and the one at 10.25 shows it.
        Assert.Equal(turned + 10.25, Time.GameTime, 3);
    }

    [Fact]
    public void Paying_TakesTheMoneyBeforeTheLevel_AndTheTextsFollow()
    {
        var money = PurchaseFixture.Player(25);
        var item = PurchaseFixture.Preset([10, 20, 30]);
        var button = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        var order = new List<string>();
        button.SetPurchasableItem(item);
        Assert.Equal(("Buy", "$10", "Level 0/3"), Texts(button));
        // Records the balance at the moment the level event fires. 25 - 10 = 15 proves that the
        // money was already gone by then.
        item.onLevelChanged += () => order.Add("level with " + money.amount);
        button.onPurchaseCompleted += () => order.Add("completed");

        button.normalSetup.button!.OnClick.Invoke();

        Assert.Equal(["level with 15", "completed"], order);
        Assert.Equal(("Upgrade", "$20", "Level 1/3"), Texts(button));
        // The next price is 20 and only 15 is left, so the same refresh that shows the new texts
        // also marks the price as unaffordable and disables the button.
        Assert.Equal(button.normalSetup.unaffordableColor, button.normalSetup.cost!.Color);
        Assert.False(button.normalSetup.button.Interactable);
        // Invoking the event directly goes past the disabled state, so the purchase itself has to
        // refuse. Level 1 and 15 money must survive.
        button.normalSetup.button.OnClick.Invoke();
        Assert.Equal((1, 15d), (item.level, money.amount));
    }

    /// <summary>
    /// A balance of 5 cannot pay the price of 10, so the level can only come from the video. An
    /// aborted video grants nothing and completes nothing; in both cases the 5 stays.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 0)]
    public void AVideo_GrantsALevelWithoutMoneyWhenWatched(bool watched, int level, int completed)
    {
        var source = ScriptedVideoSource.Install();
        var money = PurchaseFixture.Player(5);
        var item = PurchaseFixture.Preset([10, 20]);
        var button = ButtonFixture.Create(BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE);
        var done = 0;
        button.onPurchaseCompleted += () => done++;
        button.SetPurchasableItem(item);

        button.rvSetup.button!.OnClick.Invoke();
        // The click only starts the video. The outcome arrives here, when the source reports
        // whether it was watched to the end.
        source.Play(watched);

        Assert.Equal((level, completed, 5d), (item.level, done, money.amount));
    }

    /// <summary>
    /// The reward belongs to the item and must outlive the button, while the button's own
    /// completion event stays silent once it is gone.
    /// </summary>
    [Fact]
    public void AVideoWatchedAfterTheButtonWasDestroyed_StillGrantsTheLevel()
    {
        var source = ScriptedVideoSource.Install();
        PurchaseFixture.Player(5);
        var item = PurchaseFixture.Preset([10, 20]);
        var button = ButtonFixture.Create(BUTTON_CONTROLLED, RV_WHEN_UNAFFORDABLE);
        var done = 0;
        button.onPurchaseCompleted += () => done++;
        button.SetPurchasableItem(item);
        button.rvSetup.button!.OnClick.Invoke();

        EngineObject.Destroy(button.GameObject);
        // The step comes before the video ends, so that the result arrives for a button already
        // destroyed. The step after it gives late work a chance to log an error.
        host.Step();
        source.Play(true);
        host.Step();

        Assert.Equal((1, 0), (item.level, done));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AtTheMaximum_TheMaxedObjectReplacesBothSetups_OrThePaySetupSaysMax()
    {
        // Enough money for the only price, so the disabled button at the end can only be due to
        // the maximum.
        PurchaseFixture.Player(100);
        var item = PurchaseFixture.Preset([10]);
        item.level = 1;
        var maxed = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        maxed.useDifferentSetupWhenMaxed = true;
        maxed.maxedSetup = new GameObject("maxed");
        // Both buttons share one maxed item, but this one keeps the default and has no replacement
        // object, so its pay setup must carry the message with its own cost text and colour.
        var plain = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        plain.normalSetup.costTextWhenNotPurchasable = "-";
        plain.normalSetup.costColorWhenNotPurchasable = Color.Gray;

        maxed.SetPurchasableItem(item);
        plain.SetPurchasableItem(item);

        Assert.Equal((false, false, true), (maxed.normalSetup.isVisible, maxed.rvSetup.isVisible, maxed.maxedSetup.ActiveSelf));
        Assert.Equal(("MAX", "-", "Level 1/1"), Texts(plain));
        Assert.Equal(Color.Gray, plain.normalSetup.cost!.Color);
        Assert.False(plain.normalSetup.button!.Interactable);
    }

    [Fact]
    public void Binding_ReplacesTheClickListenersCodeAdded_AndKeepsTheContentsOwn()
    {
        var money = PurchaseFixture.Player(100);
        var item = PurchaseFixture.Preset([10, 20, 30, 40]);
        var button = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        var click = button.normalSetup.button!.OnClick;
        var probe = new GameObject("probe").AddComponent<ClickCounter>();
        // A persistent listener is stored by target and method name as part of the content, unlike
        // the delegate added below, and must survive the binding.
        click.AddPersistentListener(probe, nameof(ClickCounter.Count));
        var stale = 0;
        click.AddListener(() => stale++);

        button.SetPurchasableItem(item);
        // Bound twice on purpose: if the first binding's click handler stayed, one click would buy
        // two levels and take 30 instead of 10.
        button.SetPurchasableItem(item);
        click.Invoke();

        Assert.Equal((1, 0, 1), (probe.clicks, stale, item.level));
        Assert.Equal(90d, money.amount);
    }

    [Fact]
    public void ADestroyedButton_HearsNoMoreOfItsItemOrTheMoney()
    {
        var money = PurchaseFixture.Player(100);
        var item = PurchaseFixture.Preset([10, 20, 30]);
        var button = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        button.SetPurchasableItem(item);
        EngineObject.Destroy(button.GameObject);
        host.Step();

        // Either change would touch the label of a live button, for example by moving the price
        // from $10 to $20. The old text shows that the subscriptions ended with the button.
        item.LevelUp(1);
        money.Set(3);

        Assert.Equal("$10", button.normalSetup.cost!.Value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheUpgradeRow_ShowsNameEffectIncreaseAndLevel_AndFollowsPurchases()
    {
        PurchaseFixture.Player(100);
        // Two prices but three effects, one for each level from 0 to 2. At level 0 the effect is 5
        // and the next step adds 10 - 5 = 5; at level 2 there is no next value, so that label is
        // empty.
        var upgrade = PurchaseFixture.Preset([10, 20], [5, 10, 20]);
        upgrade.displayName = "Income";
        var row = new GameObject("row").AddComponent<UIUpgrade>();
        row.buyButton = ButtonFixture.Create(PURCHASEABLE_CAN_VETO, NO_RV);
        row.upgradeName = ButtonFixture.Label(row.GameObject, "name");
        row.upgradeAffect = ButtonFixture.Label(row.GameObject, "affect");
        row.upgradeAffectNextLevel = ButtonFixture.Label(row.GameObject, "next");
        row.level = ButtonFixture.Label(row.GameObject, "level");

        row.SetUpgrade(upgrade);
        // The level label stays empty at level 0 and only gets a text once something has been
        // bought.
        Assert.Equal(("Income", "+5%", "(++5%)", ""), (row.upgradeName.Value, row.upgradeAffect.Value, row.upgradeAffectNextLevel.Value, row.level.Value));
        row.buyButton.normalSetup.button!.OnClick.Invoke();
        row.buyButton.normalSetup.button.OnClick.Invoke();

        Assert.Equal(("+20%", "", "Level 2"), (row.upgradeAffect.Value, row.upgradeAffectNextLevel.Value, row.level.Value));
    }

    [Fact]
    public void TheStatUpgradeDisplay_FollowsItsUpgradeWhileEnabled()
    {
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = "speed";
        var upgrade = DataAsset.CreateInstance<StatUpgradeScriptable>();
        upgrade.statToModify = stat;
        upgrade.affectFunction = PurchaseFixture.Curve(0, 10);
        var go = new GameObject("display");
        // Kept inactive while its fields are filled, so that the display is first enabled with its
        // upgrade and label in place.
        go.SetActive(false);
        var display = go.AddComponent<UIStatUpgradeDisplay>();
        display.upgrade = upgrade;
        display.affect = ButtonFixture.Label(go, "affect");
        go.SetActive(true);

        upgrade.LevelUp(2);
        Assert.Equal("+20%\n", display.affect.Value);
        go.SetActive(false);
        // Raises the level while the display is disabled. The label must keep the text of level 2,
        // trailing line break included.
        upgrade.LevelUp(1);

        Assert.Equal("+20%\n", display.affect.Value);
    }

    /// <summary>
    /// Reads the pay setup only, in the order buy text, cost, level. The button must have all three
    /// labels, as a missing one throws here.
    /// </summary>
    private static (string, string, string) Texts(UIPurchaseableButton button) =>
        (button.normalSetup.buyText!.Value, button.normalSetup.cost!.Value, button.normalSetup.level!.Value);
}
