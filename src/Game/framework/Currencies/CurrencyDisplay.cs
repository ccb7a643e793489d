using Engine;

namespace Tolm.Core;

/// <summary>A world display of an amount of a currency: the formatted amount in a world text and a stack of the currency's model.</summary>
public class CurrencyDisplay : BaseQuantityDisplay<Currency, CurrencyReference, CurrencyQuantity, EntityCurrencyInventory>
{
    /// <summary>May be left empty: then only the model stack shows the amount.</summary>
    public TextMesh? displayAmount;

    public override void SetDisplayAmount(double amount)
    {
        if (displayAmount != null && reference is not null)
        {
            displayAmount.Text = reference.Format(amount);
        }
    }

    public override void SetTextColor(Color color)
    {
        if (displayAmount != null)
        {
            displayAmount.Color = color;
        }
    }

    /// <summary>The stack draws the mesh and materials of the currency's model object itself, not of its children.</summary>
    public override void SetupModelStack()
    {
        if (modelStack == null || reference is null)
        {
            return;
        }

        var currency = reference.data;
        var model = currency != null ? currency.worldModel : null;
        var renderer = model != null ? model.GetComponent<MeshRenderer>() : null;
        modelStack.objectMesh = renderer != null ? renderer.Mesh : null;
        modelStack.objectMaterials = renderer != null ? BaseFXManager.SharedMaterialsOf(renderer) : null;
    }
}
