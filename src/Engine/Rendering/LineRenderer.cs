/*
 * Keeps an editable list of points and hands it to a camera pass as a strip. Bounds and Collect
 * both start with FillWorldPoints, which writes world-space points into the buffers the base class
 * supplies; Collect then sets a width and colour per point and calls Emit. Points are worked out
 * anew on each call, so edits and transform moves need no change notice.
 */
using System.Numerics;

namespace Engine;

/// <summary>A line through a list of points, with a width and colour blended from start to end, drawn facing the camera.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    [SerializeField]
    private List<Vector3> positions = [];
    [SerializeField]
    private float widthMultiplier = 1f;
    [SerializeField]
    private bool useWorldSpace = true;
    [SerializeField]
    private bool loop;


    public LineRenderer()
        : base(0.1f, 0.1f, Color.White)
    {
    }

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            // Resizing works at the list's end, so remaining points keep their index: going from 2
            // to 4 appends two zero points.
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

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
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

    /// <summary>
    /// Copies only what fits and returns that number: 5 points into an array of 3 gives 3.
    /// </summary>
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

            // Asks for the same count again, relying on getting the arrays FillWorldPoints has
            // just written.
            var points = Buffers(count).Points;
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
        // A single point makes no segment, and would make the division by count - 1 below a
        // division by zero.
        if (count < 2)
        {
            return;
        }

        var buffers = Buffers(count);
        for (var i = 0; i < count; i++)
        {
            // Blends by index, not by distance along the line: 3 points get 0, 0.5 and 1 however
            // unevenly they are spaced.
            var (width, color) = At((float)i / (count - 1));
            buffers.Widths[i] = width * widthMultiplier;
            buffers.Colors[i] = color;
        }

        Emit(pass, count, loop);
    }

    private int FillWorldPoints()
    {
        var count = positions.Count;
        var points = Buffers(count).Points;
        var matrix = useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            points[i] = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
        }

        return count;
    }
}
