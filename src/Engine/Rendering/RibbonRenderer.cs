namespace Engine;

/// <summary>What lines and trails share: a width and colour at the start and end, and the buffers a pass reads.</summary>
public abstract class RibbonRenderer : Renderer
{
    [SerializeField]
    private float startWidth;
    [SerializeField]
    private float endWidth;
    [SerializeField]
    private Color startColor = Color.White;
    [SerializeField]
    private Color endColor = Color.White;

    [NonSerialized]
    private RibbonBuffers points = new();

    private protected RibbonRenderer(float startWidth, float endWidth, Color endColor)
    {
        this.startWidth = startWidth;
        this.endWidth = endWidth;
        this.endColor = endColor;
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

    /// <summary>Room for <paramref name="count"/> points, widths and colours, reused from frame to frame.</summary>
    private protected RibbonBuffers Buffers(int count)
    {
        points ??= new RibbonBuffers();
        points.Ensure(count);
        return points;
    }

    /// <summary>Width and colour at <paramref name="t"/> from start (0) to end (1).</summary>
    private protected (float Width, Color Color) At(float t) => (Mathf.Lerp(startWidth, endWidth, t), Color.Lerp(startColor, endColor, t));

    private protected void Emit(CameraPass pass, int count, bool loop) =>
        pass.Ribbons.Add(new RibbonDraw(this, points.Points, points.Widths, points.Colors, count, DrawMaterial, loop));

    internal static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
    }

    private protected sealed class RibbonBuffers
    {
        public System.Numerics.Vector3[] Points = [];
        public float[] Widths = [];
        public Color[] Colors = [];

        public void Ensure(int count)
        {
            EnsureCapacity(ref Points, count);
            EnsureCapacity(ref Widths, count);
            EnsureCapacity(ref Colors, count);
        }
    }
}
