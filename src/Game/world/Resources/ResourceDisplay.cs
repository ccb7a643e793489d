/*
 * Supplies the resource-specific parts of a quantity display. Refresh looks up the icon through
 * the reference, SetDisplayAmount and SetTextColor write to the amount text, and SetupModelStack
 * takes mesh and materials from the resource's first world model.
 */
using Engine;

namespace Tolm.Core;

/// <summary>A display of an amount of one resource: its icon, the amount as text and a stack of its first world model.</summary>
public class ResourceDisplay : BaseQuantityDisplay<Resource, ResourceReference, ResourceQuantity, EntityResourceInventory>
{
    public Image? displayIcon;

    public Text? displayAmount;

    public override void Refresh()
    {
        base.Refresh();
        if (reference is null || displayIcon == null)
        {
            return;
        }

        var resource = reference.data;
        // An id that finds no resource clears the icon instead of keeping the last one.
        displayIcon.Sprite = resource != null ? resource.icon : null;
    }

    public override void SetDisplayAmount(double amount)
    {
        if (displayAmount != null)
        {
            displayAmount.Value = CurrencyUtil.Format(amount, 2, "");
        }
    }

    public override void SetTextColor(Color color)
    {
        if (displayAmount != null)
        {
            displayAmount.Color = color;
        }
    }

    public override void SetupModelStack()
    {
        if (modelStack == null || reference is null)
        {
            return;
        }

        var resource = reference.data;
        var model = resource != null ? resource.firstWorldModel : null;
        // Passing true includes inactive objects, so a model template kept switched off still
        // yields its renderer.
        var renderer = model != null ? model.GetComponentInChildren<MeshRenderer>(true) : null;
        // Without a renderer both become null, so no earlier resource's model remains.
        modelStack.objectMesh = renderer != null ? renderer.Mesh : null;
        modelStack.objectMaterials = renderer != null ? BaseFXManager.SharedMaterialsOf(renderer) : null;
    }
}
