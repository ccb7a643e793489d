using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// The item-transfer effect: a staggered stream of copies of one mesh flying on arcs from a source transform to a
/// target transform, with a per-item callback at each launch or landing and a final callback when the last copy lands.
/// The copies are records, not scene objects; every copy of one mesh is drawn instanced, late in every frame.
/// </summary>
/// <remarks>
/// <para>
/// Main thread only; the static operations reach the singleton, made on first use. Launches run on the delayed-call
/// scheduler (real time), flights are tweens (scaled frame time). Flight time, arc height, spin and the most copies per
/// transfer come from <see cref="GameSettings"/>; without that asset its field defaults serve, after one logged error.
/// </para>
/// <para>
/// A copy lives from its transfer's call until the frame after it lands: hidden until launched, visible in flight,
/// dropped by the late-frame pass after landing. Several transfers of one mesh share one batch, drawn with the
/// materials of the batch's first copy.
/// </para>
/// </remarks>
public sealed partial class TransferAnimation : SafeInstancedManager<TransferAnimation>
{
    private const int ChunkSize = 1024;

    private static readonly EngineLocal<int> maxDisplayItems = new(static () => 32);
    private static readonly EngineLocal<GameSettings?> defaultSettings = new();

    /// <summary>Every copy that may still be drawn, by mesh. A mesh's list is made on its first transfer and kept.</summary>
    public readonly Dictionary<Mesh, List<RenderData>> renderBatches = new(ReferenceEqualityComparer.Instance);

    private readonly Matrix4x4[] chunk = new Matrix4x4[ChunkSize];
    private readonly ObjectPool<Transfer> transfers = new(static () => new Transfer());
    private readonly ObjectPool<Flight> flights;
    private readonly ObjectPool<RenderData> records = new(static () => new RenderData());
    private readonly List<Flight> localBatch = [];

    public TransferAnimation()
    {
        flights = new(() => new Flight(this));
    }

    /// <summary>The most copies one transfer shows: 32 until the effect wakes, then the settings' value.</summary>
    public static int MAX_DISPLAY_ITEMS
    {
        get => maxDisplayItems.Value;
        set => maxDisplayItems.Value = value;
    }

    /// <summary>Flight time of one copy, in seconds of scaled time; read from the settings on every access.</summary>
    public static float animationTime => settings.transferAnimationTime;

    /// <summary>Arc height, in metres.</summary>
    public static float animationHeight => settings.transferAnimationHeight;

    /// <summary>Spin of each copy over its flight, in degrees about the vertical axis.</summary>
    public static float animationRotation => settings.transferAnimationRotation;

    /// <summary>
    /// The settings asset, or, when it is missing, one built from the field defaults (the missing asset logs its error once);
    /// an asset added later is taken up.
    /// </summary>
    internal static GameSettings settings
    {
        get
        {
            var fallback = defaultSettings.Value;
            if (fallback == null)
            {
                var asset = GameSettings.instance;
                if (asset != null)
                {
                    return asset;
                }

                fallback = DataAsset.CreateInstance<GameSettings>();
                defaultSettings.Value = fallback;
                return fallback;
            }

            var late = Resources.Load<GameSettings>(nameof(GameSettings));
            return late != null ? late : fallback;
        }
    }

    /// <summary>Copies flying or waiting to launch that will still call back; for tests and status.</summary>
    internal int FlightsInUse => flights.CountInUse;

    /// <summary>
    /// Flies up to <see cref="MAX_DISPLAY_ITEMS"/> copies (the amount's ceiling) of <paramref name="mesh"/> from
    /// <paramref name="fromPos"/> to <paramref name="toPos"/>, launched <see cref="animationTime"/> / 30 apart
    /// (/ 40 for a full stream). <paramref name="perItemCallback"/> runs at each launch or landing as
    /// <paramref name="perItemCallbackTiming"/> says, and <paramref name="callback"/> once, when the last copy lands; with
    /// nothing to fly (an amount of 0 or less, or not a number) it runs at the scheduler's next step. With
    /// <paramref name="render"/> false the same timing and calls, without drawing, haptics or landing effects.
    /// </summary>
    /// <exception cref="ArgumentNullException">A transform is missing or already destroyed.</exception>
    public static void CreateAnimation(
        Mesh? mesh,
        Material[]? materials,
        PositionRotationScale localPosition,
        double amount,
        Transform fromPos,
        Transform toPos,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        PerItemCallbackTiming perItemCallbackTiming,
        bool render) =>
        instance._CreateAnimation(mesh, materials, localPosition, amount, fromPos, toPos, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);

    /// <summary>The uniform scale that makes the mesh's largest side <paramref name="maxWorldSize"/> (z wins a tie).</summary>
    public static Vector3 FindMeshScale(Mesh obj, float maxWorldSize)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var size = obj.Bounds.Size;
        var largest = GameUtil.Component(size, GameUtil.LargestAxis(size));
        return new Vector3(maxWorldSize / largest);
    }

    /// <summary>A parabolic sine, close enough for the arc, for x in [-2 pi, 2 pi].</summary>
    public static float FastSin(float x)
    {
        if (x < -3.1415927f)
        {
            x += 6.2831855f;
        }
        else if (x > 3.1415927f)
        {
            x -= 6.2831855f;
        }

        var y = (1.2732395f * x) - (0.40528473f * x * MathF.Abs(x));
        return y + (0.225f * ((y * MathF.Abs(y)) - y));
    }

    /// <inheritdoc cref="CreateAnimation"/>
    public void _CreateAnimation(
        Mesh? mesh,
        Material[]? materials,
        PositionRotationScale localPosition,
        double amount,
        Transform fromPos,
        Transform toPos,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        PerItemCallbackTiming perItemCallbackTiming,
        bool render)
    {
        if (fromPos == null)
        {
            throw new ArgumentNullException(nameof(fromPos), "A transfer needs a live source transform.");
        }

        if (toPos == null)
        {
            throw new ArgumentNullException(nameof(toPos), "A transfer needs a live target transform.");
        }

        // Without a mesh there is nothing to draw, but the copies still time their callbacks.
        List<RenderData>? batch = null;
        if (mesh != null && !renderBatches.TryGetValue(mesh, out batch))
        {
            batch = new List<RenderData>(Math.Max(0, MAX_DISPLAY_ITEMS));
            renderBatches.Add(mesh, batch);
        }

        if (!render)
        {
            batch = null;
        }

        var transfer = transfers.Take();
        transfer.from = fromPos;
        transfer.to = toPos;
        transfer.lastFrom = fromPos.Position;
        transfer.lastTo = toPos.Position;
        transfer.playHaptics = playHaptics;
        transfer.callback = callback;
        transfer.perItemCallback = perItemCallback;
        transfer.perItemCallbackTiming = perItemCallbackTiming;
        transfer.render = render;

        var local = MatrixUtil.TRS(localPosition.position, localPosition.rotation, localPosition.scale);
        var max = MAX_DISPLAY_ITEMS;
        localBatch.Clear();
        for (var i = 0; i < Math.Min(amount, max); i++)
        {
            var yaw = Rotations.AngleAxis(GameRandom.Range(0, 360), Vector3.UnitY);
            var data = records.Take();
            data.finished = false;
            data.draw = false;
            data.mesh = mesh;
            data.materials = materials ?? [];
            data.localMatrix = local;
            data.worldMatrix = MatrixUtil.TRS(transfer.lastFrom, yaw, Vector3.One);
            batch?.Add(data);

            var flight = flights.Take();
            flight.transfer = transfer;
            flight.data = data;
            flight.index = i;
            flight.yaw = yaw;
            localBatch.Add(flight);
        }

        var count = localBatch.Count;
        if (count == 0)
        {
            transfer.Clear();
            transfers.Return(transfer);

            // Inventories whose displayed amounts wait for this call must still catch up.
            if (callback != null)
            {
                CInvoker.InvokeDelayed(callback);
            }

            return;
        }

        transfer.count = count;
        var spacing = animationTime / (30f + (10f * Math.Clamp(count / Math.Max(1, max), 0, 1)));
        for (var i = 0; i < count; i++)
        {
            CInvoker.InvokeDelayed(localBatch[i].launch, spacing * i);
        }

        localBatch.Clear();
    }

    protected override void Awake() => MAX_DISPLAY_ITEMS = settings.maxItemsPerTransferAnimation;

    protected override void LateUpdate()
    {
        foreach (var (mesh, batch) in renderBatches)
        {
            if (batch.Count == 0 || mesh.IsDestroyed)
            {
                continue;
            }

            var first = batch[0];
            var n = 0;
            foreach (var data in batch)
            {
                if (!data.draw)
                {
                    continue;
                }

                chunk[n++] = MatrixUtil.Instance(data.worldMatrix, data.localMatrix);
                if (n == ChunkSize)
                {
                    Draw(mesh, first.materials, n);
                    n = 0;
                }
            }

            if (n > 0)
            {
                Draw(mesh, first.materials, n);
            }
        }

        foreach (var (_, batch) in renderBatches)
        {
            DropFinished(batch);
        }
    }

    /// <summary>Hands a landed copy's flight back; a copy that was never drawn gives its record back too.</summary>
    private void Landed(Flight flight, Transfer transfer, RenderData data)
    {
        if (!transfer.render || data.mesh == null)
        {
            records.Return(data);
        }

        flight.transfer = null;
        flight.data = null;
        flights.Return(flight);
        if (++transfer.landed == transfer.count)
        {
            transfer.Clear();
            transfers.Return(transfer);
        }
    }

    private void Draw(Mesh mesh, Material[] materials, int count)
    {
        var matrices = chunk.AsSpan(0, count);
        for (var s = 0; s < materials.Length; s++)
        {
            Graphics.DrawMeshInstanced(mesh, s, materials[s], matrices);
        }
    }

    private void DropFinished(List<RenderData> batch)
    {
        var kept = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            var data = batch[i];
            if (data.finished)
            {
                data.mesh = null;
                data.materials = [];
                records.Return(data);
            }
            else
            {
                batch[kept++] = data;
            }
        }

        batch.RemoveRange(kept, batch.Count - kept);
    }
}
