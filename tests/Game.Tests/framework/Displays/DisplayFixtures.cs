/*
 * Gives the display tests a display that records its output and a factory that builds it. The
 * overrides append amounts, colours and model counts to lists and count stack set-ups, so a test
 * can check both the values and how often they were written. The factory fills the fields while
 * the object is inactive and activates it last, so waking sees the finished configuration.
 */
using Engine;
using Game.Tests.Framework.Data;
using Game.Tests.Framework.Inventories;
using Game.Tests.Framework.Quantities;
using Tolm.Core;

namespace Game.Tests.Framework.Displays;

/// <summary>A display that records what it writes instead of drawing it.</summary>
internal sealed class GadgetDisplay : BaseQuantityDisplay<Gadget, GadgetReference, GadgetQuantity, GadgetInventory>
{
    public readonly List<double> texts = [];
    public readonly List<Color> colors = [];
    public readonly List<int> modelCounts = [];
    public int setups;

    public override void SetDisplayAmount(double amount) => texts.Add(amount);

    public override void SetTextColor(Color color) => colors.Add(color);

    public override void SetupModelStack() => setups++;

    protected override void SetModelStackCount(int count) => modelCounts.Add(count);
}

internal static class DisplayFixture
{
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Red = new(1, 0, 0);

    /// <summary>A display with its own shown object, set up on an inactive object and then woken.</summary>
    public static GadgetDisplay Display(bool colouring = false, Action<GadgetDisplay>? setUp = null)
    {
        var go = new GameObject("display");
        go.SetActive(false);
        var display = go.AddComponent<GadgetDisplay>();
        display.displayBaseObject = new GameObject("shown");
        display.colorBasedOnPlayersResources = colouring;
        display.affordableColor = Green;
        display.unaffordableColor = Red;
        // Runs after the defaults and before waking, so a test can replace any field set above.
        setUp?.Invoke(display);
        go.SetActive(true);
        return display;
    }
}
