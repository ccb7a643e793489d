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
        MakeModelTransfer(
            data != null ? data.worldModel : null,
            CurrencyModelSize,
            data != null ? data.worldModelPosition : Vector3.Zero,
            data != null ? data.worldModelRotation : Vector3.Zero,
            data != null ? data.worldModelScale : 1,
            amount, from, to, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);
    }

    /// <summary>
    /// Flies copies of the model's first mesh (largest side <paramref name="size"/>, then the offset, turn and scale);
    /// without a model or a mesh nothing visible flies, but every callback keeps its timing.
    /// </summary>
    private static void MakeModelTransfer(
        GameObject? model,
        float size,
        Vector3 offset,
        Vector3 rotation,
        float scale,
        double amount,
        Transform from,
        Transform to,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming,
        bool render)
    {
        Mesh? mesh = null;
        Material[]? materials = null;
        var pose = new TransferAnimation.PositionRotationScale(Vector3.Zero, Quaternion.Identity, Vector3.One);
        if (model != null)
        {
            var renderer = model.GetComponentInChildren<MeshRenderer>(true);
            if (renderer != null && renderer.Mesh != null)
            {
                mesh = renderer.Mesh;
                materials = SharedMaterialsOf(renderer);
                pose = new TransferAnimation.PositionRotationScale(
                    offset, Rotations.Euler(rotation), TransferAnimation.FindMeshScale(mesh, size) * scale);
            }
        }

        TransferAnimation.CreateAnimation(mesh, materials, pose, amount, from, to, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);
    }

    /// <summary>The renderer's shared materials with unset slots left out, as the instanced draw needs a material per call.</summary>
    internal static Material[] SharedMaterialsOf(MeshRenderer renderer) =>
        renderer.SharedMaterials.OfType<Material>().ToArray();
}
