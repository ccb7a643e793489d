using Engine;
using Tolm.Core;

/// <summary>
/// The resources an entity holds, one quantity per resource held, saved as {"wood":12,"stone":3}. Transfers fly the
/// resource's backpack model.
/// </summary>
public class EntityResourceInventory : BaseScriptableTypeInventoryEntityModule<Resource, ResourceReference, ResourceQuantity>
{
    public override string saveKey => "inventory.resources";

    public override void MakeTransferAnimation(
        ResourceQuantity quantity,
        Transform fromPosition,
        Transform toPosition,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming = TransferAnimation.PerItemCallbackTiming.ON_FINISH,
        bool render = true) =>
        BaseFXManager.MakeResourceTransfer(
            quantity.reference, quantity.amount, fromPosition, toPosition, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);
}
