using System.Numerics;

namespace Engine;

/// <summary>A line through a list of points, with a width and colour blended from start to end, drawn facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField]
    private List<Vector3> positions = [];
    [SerializeField]
    private float startWidth = 0.1f;
    [SerializeField]
    private float endWidth = 0.1f;
    [SerializeField]
    private float widthMultiplier = 1f;
    [SerializeField]
    private Color startColor = Color.White;
    [SerializeField]
    private Color endColor = Color.White;
    [SerializeField]
    private bool useWorldSpace = true;
    [SerializeField]
    private bool loop;

    [NonSerialized]
    private Vector3[] points = [];
    [NonSerialized]
    private float[] widths = [];
    [NonSerialized]
    private Color[] colors = [];

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (positions.Count > value)
            {
                positions.RemoveAt(positions.Count - 1);
            }

            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
    }

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(Vector3[] newPositions)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        positions.Clear();
        positions.AddRange(newPositions);
    }

    public int GetPositions(Vector3[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var n = Math.Min(destination.Length, positions.Count);
        positions.CopyTo(0, destination, 0, n);
        return n;
    }

    public override Bounds Bounds
    {
        get
        {
            var count = FillWorldPoints();
            if (count == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var box = new Bounds(points[0], default);
            for (var i = 1; i < count; i++)
            {
                box.Encapsulate(points[i]);
            }

            return box;
        }
    }

    internal override void Collect(CameraPass pass)
    {
        var count = FillWorldPoints();
        if (count < 2)
        {
            return;
        }

        EnsureCapacity(ref widths, count);
        EnsureCapacity(ref colors, count);
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0 : (float)i / (count - 1);
            widths[i] = Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;
            colors[i] = Color.Lerp(startColor, endColor, t);
        }

        pass.Ribbons.Add(new RibbonDraw(this, points, widths, colors, count, DrawMaterial, loop));
    }

    private int FillWorldPoints()
    {
        var count = positions.Count;
        EnsureCapacity(ref points, count);
        var matrix = useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            points[i] = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
        }

        return count;
    }

    internal static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
    }
}
