/*
 * Closes the generic quantity over the gadget types for the tests and records its three events as
 * one comparable line of text.
 */
using Game.Tests.Framework.Data;
using Tolm.Core;

namespace Game.Tests.Framework.Quantities;

internal sealed class GadgetQuantity : BaseScriptableTypeQuantity<GadgetReference, Gadget>
{
    public GadgetQuantity(GadgetReference reference)
        : base(reference)
    {
    }

    public GadgetQuantity(GadgetReference reference, double amount)
        : base(reference, amount)
    {
    }
}

/// <summary>Writes every event of a quantity into one line, in order: "added 3, changed".</summary>
internal sealed class QuantityEvents
{
    private readonly List<string> seen = [];

    /// <summary>
    /// Hears only what is raised after this call, so create it once the quantity is set up.
    /// </summary>
    public QuantityEvents(BaseScriptableTypeQuantity<GadgetReference, Gadget> quantity)
    {
        quantity.onAdded += a => seen.Add("added " + a);
        quantity.onRemoved += a => seen.Add("removed " + a);
        quantity.onChanged += () => seen.Add("changed");
    }

    /// <summary>
    /// Empty when nothing was raised.
    /// </summary>
    public string Line => string.Join(", ", seen);
}
