/*
 * Tests the counter that shows a currency amount on screen. A display binds to the quantity of a
 * given owner or of the local player, and then either rewrites its texts on each change or moves
 * displayMoney towards the amount frame by frame, as its NumberBehaviour says. The Display helper
 * builds the object while it is inactive, so that its settings are in place when it wakes. A test
 * then steps the host to let it bind, changes the wallet, and reads the label and displayMoney.
 */
using Engine;
using Game.Tests.World.Characters;
using Tolm.Core;
using static Tolm.Core.UICurrencyDisplay.NumberBehaviour;

namespace Game.Tests.Framework.Currencies;

public sealed class UICurrencyDisplayTests : IDisposable
{
    // Frames of 0.02 s, so a count at the default speed closes a tenth of the distance per frame.
    private readonly EngineHarness host = new(0.02);

    public UICurrencyDisplayTests()
    {
        // Registered before any wallet is made. It leaves out energy, which the test of an owner
        // without the currency relies on.
        CurrencyFixture.Database("money", "gems");
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(COUNT_WHEN_ADDING, 200, 110, "$110")]
    [InlineData(COUNT_WHEN_ADDING, 50, 50, "$50")]
    [InlineData(COUNT_WHEN_SPENDING, 200, 200, "$200")]
    [InlineData(COUNT_WHEN_SPENDING, 50, 95, "$95")]
    [InlineData(COUNT_BOTH, 200, 110, "$110")]
    [InlineData(COUNT_BOTH, 50, 95, "$95")]
    public void Counting_ClosesATenthPerFrameOnItsWay_AndJumpsTheOther(UICurrencyDisplay.NumberBehaviour behaviour, double amount, double shown, string text)
    {
        using var culture = new CultureScope("en-US");
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(100);
        var display = Display(behaviour, wallet, out var label);
        // Lets the display settle on 100 first, so that the next step measures exactly one frame
        // of counting.
        host.Step();

        wallet.money.Set(amount);
        host.Step();

        // Going from 100 to 200, one frame covers a tenth of the gap and shows 110; from 100 to 50
        // it shows 95. In a direction the behaviour does not count, the full amount appears in
        // that same frame.
        Assert.Equal(shown, display.displayMoney, 4);
        Assert.Equal(text, label.Value);
    }

    [Theory]
    [InlineData(COUNT_WHEN_ADDING, 200)]
    [InlineData(COUNT_BOTH, 200)]
    [InlineData(COUNT_BOTH, 0)]
    [InlineData(COUNT_WHEN_SPENDING, 0)]
    public void Counting_ApproachesTheAmount_WithoutEverPassingIt(UICurrencyDisplay.NumberBehaviour behaviour, double amount)
    {
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(100);
        var display = Display(behaviour, wallet, out var label);
        host.Step();
        wallet.money.Set(amount);
        var shown = new List<double>();

        // Each frame leaves nine tenths of the gap, so after 400 frames a gap of 100 is far below
        // the nine decimals compared at the end.
        for (var i = 0; i < 400; i++)
        {
            host.Step();
            shown.Add(display.displayMoney);
        }

        var rising = amount > 100;
        Assert.All(shown, v => Assert.True(rising ? v <= amount : v >= amount, v.ToString()));
        // Equal to its own sorted copy, so the shown value never moves backwards on its way.
        Assert.Equal(rising ? shown.Order() : shown.OrderDescending(), shown);
        Assert.Equal(amount, shown[^1], 9);
        // The expected text comes from the same formatting, so this test does not need a fixed
        // culture.
        Assert.Equal(new CurrencyReference("money").Format(amount), label.Value);
    }

    [Fact]
    public void Instant_RewritesExactlyOnEachChange_AndItsFrameStepDoesNothing()
    {
        using var culture = new CultureScope("en-US");
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(100);
        var display = Display(INSTANT, wallet, out var label);
        host.Step();
        Assert.Equal("$100", label.Value);

        // Acts as a marker: a display that rewrote its text each frame would replace it within the
        // next three.
        label.Value = "untouched";
        host.StepFrames(3);
        Assert.Equal("untouched", label.Value);

        wallet.money.Add(1500);
        // There is no step after Add, so the text must have been written by the change event
        // itself. displayMoney keeps the exact 1600 while the text is shortened.
        Assert.Equal(("$1.6k", 1600d), (label.Value, display.displayMoney));
    }

    [Fact]
    public void Texts_AreEveryTextOnTheObjectAndItsActiveChildren()
    {
        using var culture = new CultureScope("en-US");
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(7);
        // The children are added before the object wakes, so they exist by the time the display
        // gathers its texts.
        var display = Display(INSTANT, wallet, out var own, setUp: go =>
        {
            Child(go, "shown");
            Child(go, "hidden").GameObject.SetActive(false);
        });
        host.Step();

        Assert.Equal(2, display.text.Count);
        // Passing true includes inactive children, which brings in the hidden text and shows that
        // it was left empty.
        Assert.Equal(["$7", "$7", ""], display.GetComponentsInChildren<Text>(true).Select(t => t.Value));
        Assert.Contains(own, display.text);
    }

    [Fact]
    public void LocalPlayerDisplay_WaitsForTheLocalPlayer_ThenBindsToItsQuantity()
    {
        using var culture = new CultureScope("en-US");
        // With no owner given, the helper turns on useLocalPlayer.
        var display = Display(INSTANT, null, out var label, currency: "gems");
        host.StepFrames(2);
        Assert.Null(display.localCurrency);

        var wallet = CharacterFixture.Player().currencies!;
        wallet.gems!.Set(12);
        host.Step();
        // Changed after the step that binds the display, so "$13" proves that it follows the
        // quantity from then on.
        wallet.gems.Add(1);

        Assert.Same(wallet.gems, display.localCurrency);
        Assert.Equal("$13", label.Value);
    }

    [Fact]
    public void ADisplayWithoutOwner_LogsOnce_AndKeepsItsText()
    {
        // useLocalPlayer must be given here, since the helper would otherwise turn it on for a
        // missing owner.
        var display = Display(INSTANT, null, out var label, useLocalPlayer: false);
        label.Value = "scene text";

        host.StepFrames(3);

        // Three frames but a single error: the missing owner is not reported again every frame.
        Assert.Equal(["Currency display is missing 'owner'"], host.Errors);
        Assert.Equal(("scene text", (CurrencyQuantity?)null), (label.Value, display.localCurrency));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOwnerWithoutTheCurrency_LogsOneError_AndLeavesTheDisplayUnbound(bool useLocalPlayer)
    {
        // Runs both ways of reaching a wallet, and neither wallet holds energy because the
        // database lacks it.
        var wallet = useLocalPlayer ? CharacterFixture.Player().currencies! : CurrencyFixture.Wallet();

        var display = Display(COUNT_BOTH, useLocalPlayer ? null : wallet, out var label, currency: "energy", useLocalPlayer: useLocalPlayer);
        label.Value = "scene text";

        host.StepFrames(3);

        Assert.Single(host.Errors, e => e.Contains("\"energy\"", StringComparison.Ordinal));
        Assert.Equal(("scene text", (CurrencyQuantity?)null), (label.Value, display.localCurrency));
    }

    [Fact]
    public void ADestroyedOrReboundDisplay_IsNoLongerCalled()
    {
        var wallet = CurrencyFixture.Wallet();
        var display = Display(INSTANT, wallet, out var label);
        host.Step();

        display.localCurrency = wallet.gems;
        // Setup moves the display to the newly assigned quantity and must drop its subscription to
        // the old one, or the money change below would overwrite the label.
        display.Setup();
        label.Value = "rebound";
        wallet.money!.Add(5);
        Assert.Equal("rebound", label.Value);

        EngineObject.Destroy(display.GameObject);
        host.Step();
        // The quantity outlives the display, so a subscription left behind would still write to
        // the label here.
        wallet.gems!.Add(5);
        Assert.Equal("rebound", label.Value);
    }

    private static UICurrencyDisplay Display(
        UICurrencyDisplay.NumberBehaviour behaviour,
        EntityCurrencyInventory? owner,
        out Text label,
        string currency = "money",
        bool? useLocalPlayer = null,
        Action<GameObject>? setUp = null)
    {
        var go = new GameObject("counter");
        // Kept inactive until every field is set and setUp has run, so the display does not wake
        // with default settings.
        go.SetActive(false);
        label = go.AddComponent<Text>();
        var display = go.AddComponent<UICurrencyDisplay>();
        display.currency = new CurrencyReference(currency);
        display.numberBehaviour = behaviour;
        display.owner = owner;
        display.useLocalPlayer = useLocalPlayer ?? owner == null;
        setUp?.Invoke(go);
        go.SetActive(true);
        return display;
    }

    private static Text Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child.AddComponent<Text>();
    }
}
