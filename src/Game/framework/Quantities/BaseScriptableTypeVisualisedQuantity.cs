/*
 * Pairs the inherited amount with a list of positions that adding, setting, saving and loading the
 * amount all leave untouched.
 */
namespace Tolm.Core;

/// <summary>A quantity that also keeps where its units are drawn.</summary>
public class BaseScriptableTypeVisualisedQuantity<TReference, TScriptable> : BaseScriptableTypeQuantity<TReference, TScriptable>
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TScriptable : BaseScriptableType
{
    public List<VisualiserData.PositionData> positions = [];

    public BaseScriptableTypeVisualisedQuantity(TReference reference)
        : base(reference)
    {
    }

    /// <summary>
    /// Creates no positions for the starting amount: 3 gives a quantity of 3 beside an empty list.
    /// </summary>
    public BaseScriptableTypeVisualisedQuantity(TReference reference, double amount)
        : base(reference, amount)
    {
    }

    public override void RaiseOnChanged() => base.RaiseOnChanged();
}
