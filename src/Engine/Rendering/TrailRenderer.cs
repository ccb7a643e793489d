using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon behind its moving object: a point is added whenever the object has moved <see cref="MinVertexDistance"/>,
/// and points older than <see cref="Time"/> seconds of game time fade out and go.
/// </summary>
public sealed class TrailRenderer : RibbonRenderer
{
    [SerializeField]
    private float time = 1f;
    [SerializeField]
    private float minVertexDistance = 0.1f;
    [SerializeField]
    private bool emitting = true;

    [NonSerialized]
    private readonly List<(Vector3 Position, double Born)> trail = [];

    public TrailRenderer()
        : base(0.2f, 0f, Color.White.WithAlpha(0))
    {
    }

    /// <summary>How long a point lives, in seconds.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = value;
    }

    /// <summary>While false, no points are added; the existing ones still age and go.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    /// <summary>The points now in the trail, the head (newest) last.</summary>
    public int PositionCount => trail.Count;

    public Vector3 GetPosition(int index) => trail[index].Position;

    public void Clear() => trail.Clear();

    public override Bounds Bounds
    {
        get
        {
            var box = new Bounds(Transform.Position, default);
            foreach (var (position, _) in trail)
            {
                box.Encapsulate(position);
            }

            return box;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        trail.Clear();
    }

    protected override void LateUpdate()
    {
        var now = Engine.Clock.GameTime;
        var removed = 0;
        while (removed < trail.Count && now - trail[removed].Born > time)
        {
            removed++;
        }

        trail.RemoveRange(0, removed);
        if (!emitting)
        {
            return;
        }

        var head = Transform.Position;
        if (trail.Count == 0 || Vector3.Distance(trail[^1].Position, head) >= minVertexDistance)
        {
            trail.Add((head, now));
        }
    }

    internal override void Collect(CameraPass pass)
    {
        var count = trail.Count + (emitting ? 1 : 0);
        if (count < 2)
        {
            return;
        }

        var buffers = Buffers(count);
        var now = Engine.Clock.GameTime;
        for (var i = 0; i < count; i++)
        {
            // The live head follows the object between added points.
            var (position, born) = i < trail.Count ? trail[i] : (Transform.Position, now);
            var age = time > 0 ? Mathf.Clamp01((float)((now - born) / time)) : 1f;
            buffers.Points[i] = position;
            (buffers.Widths[i], buffers.Colors[i]) = At(age);
        }

        Emit(pass, count, false);
    }
}
