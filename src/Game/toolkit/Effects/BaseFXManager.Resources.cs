using System.Numerics;
using Engine;

namespace Tolm.Core;

public partial class BaseFXManager
{
    private const float ResourceModelSize = 0.35f;

    /// <summary>
    /// Flies copies of the resource's backpack model (largest side 0.35, then its carried offset, turn and scale) from
    /// one transform to the other; without a model nothing visible flies, but every callback keeps its timing.
    /// </summary>
    public static void MakeResourceTransfer(
        ResourceReference resource,
        double amount,
        Transform from,
        Transform to,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming,
        bool render)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var data = resource.data;
        MakeModelTransfer(
            data != null ? data.backpackModel : null,
            ResourceModelSize,
            data != null ? data.backpackModelOffset : Vector3.Zero,
            data != null ? data.backpackModelRotation : Vector3.Zero,
            data != null ? data.backpackModelScale : 1,
            amount, from, to, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);
    }
}
