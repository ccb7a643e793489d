using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// Sends a transfer of coins from its object to <see cref="target"/> every <see cref="interval"/> seconds; each coin
/// that lands adds one to <see cref="stack"/>, which starts again when full.
/// </summary>
public sealed class TransferStream : Behaviour
{
    public Transform? target;
    public ObjectStackRenderer? stack;
    public Mesh? coinMesh;
    public Material[] coinMaterials = [];
    public float interval = 0.5f;
    public int coinsPerTransfer = 8;

    private float wait;
    private TransferAnimation.PositionRotationScale coinPose;
    private Action? onCoinLanded;

    protected override void Start()
    {
        if (coinMesh == null)
        {
            return;
        }

        // A flat disc: the mesh scaled to 0.5 m across, squashed to a tenth of its height.
        var size = TransferAnimation.FindMeshScale(coinMesh, 0.5f);
        coinPose = new TransferAnimation.PositionRotationScale(Vector3.Zero, Rotations.Euler(70, 0, 0), size * new Vector3(1, 0.1f, 1));
        onCoinLanded = CoinLanded;
    }

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0 || target == null || coinMesh == null)
        {
            return;
        }

        wait = interval;
        TransferAnimation.CreateAnimation(
            coinMesh,
            coinMaterials,
            coinPose,
            coinsPerTransfer,
            Transform,
            target,
            false,
            null,
            onCoinLanded,
            TransferAnimation.PerItemCallbackTiming.ON_FINISH,
            true);
    }

    private void CoinLanded()
    {
        if (stack == null)
        {
            return;
        }

        stack.SetCount(stack.count >= stack.maxItems ? 1 : stack.count + 1);
    }
}
