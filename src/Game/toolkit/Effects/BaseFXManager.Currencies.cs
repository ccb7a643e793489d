using System.Numerics;
using Engine;

namespace Tolm.Core;

public partial class BaseFXManager
{
    private const float CurrencyModelSize = 0.5f;

    /// <summary>The floating text of an amount of a currency: formatted by the currency, in its text colour.</summary>
    public static void MakeFloatingText(Vector3 pos, CurrencyReference currency, double amount)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var data = currency.data;
        MakeFloatingText(pos, currency.Format(amount), data != null ? data.textColor : Color.White);
    }

    /// <summary>
    /// Flies copies of the currency's world model (largest side 0.5, then its own offset, turn and scale) from one
    /// transform to the other. A currency without a model, or with a model that has no mesh, flies nothing visible but
    /// keeps the timing of every callback.
    /// </summary>
    public static void MakeCurrencyTransfer(
        CurrencyReference currency,
        double amount,
        Transform from,
        Transform to,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming,
        bool render)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var data = currency.data;
        Mesh? mesh = null;
        Material[]? materials = null;
        var pose = new TransferAnimation.PositionRotationScale(Vector3.Zero, Quaternion.Identity, Vector3.One);
        if (data != null && data.worldModel != null)
        {
            var renderer = data.worldModel.GetComponentInChildren<MeshRenderer>(true);
            if (renderer != null && renderer.Mesh != null)
            {
                mesh = renderer.Mesh;
                materials = SharedMaterialsOf(renderer);
                var size = TransferAnimation.FindMeshScale(mesh, CurrencyModelSize);
                pose = new TransferAnimation.PositionRotationScale(
                    data.worldModelPosition, Rotations.Euler(data.worldModelRotation), size * data.worldModelScale);
            }
        }

        TransferAnimation.CreateAnimation(mesh, materials, pose, amount, from, to, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);
    }

    /// <summary>The renderer's shared materials with unset slots left out, as the instanced draw needs a material per call.</summary>
    internal static Material[] SharedMaterialsOf(MeshRenderer renderer) =>
        renderer.SharedMaterials.OfType<Material>().ToArray();
}
