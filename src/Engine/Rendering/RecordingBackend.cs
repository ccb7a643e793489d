using System.Numerics;

namespace Engine;

/// <summary>
/// The headless backend: draws nothing and keeps what would have been drawn, so tests can read the passes
/// and overlay calls. Reading pixels gives transparent black.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<CameraPass> onDemand = [];

    /// <summary>The last frame handed over; its lists are reused by the next frame.</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>Passes of cameras rendered on demand, oldest first.</summary>
    public IReadOnlyList<CameraPass> OnDemandPasses => onDemand;

    /// <summary>The overlay calls of the last frame, as text ("rect ...", "text ...", "texture ...").</summary>
    public IReadOnlyList<string> OverlayCalls => canvas.Calls;

    private readonly RecordingCanvas canvas = new();

    public void RenderFrame(RenderFrame frame)
    {
        LastFrame = frame;
        canvas.Begin(frame.ScreenWidth, frame.ScreenHeight);
        foreach (var overlay in frame.Overlays)
        {
            overlay.DrawOverlay(canvas);
        }
    }

    public void RenderPass(CameraPass pass) => onDemand.Add(pass);

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY)
    {
        var w = (int)rect.Width;
        var h = (int)rect.Height;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (destX + x < destination.Width && destY + y < destination.Height)
                {
                    destination.SetPixel(destX + x, destY + y, Color.Clear);
                }
            }
        }
    }

    public void Release(RenderTexture texture)
    {
    }

    public void ResizeScreen(int width, int height)
    {
    }

    public void Dispose()
    {
    }

    private sealed class RecordingCanvas : OverlayCanvas
    {
        private int width;
        private int height;

        public List<string> Calls { get; } = [];

        public override int Width => width;

        public override int Height => height;

        public void Begin(int w, int h)
        {
            width = w;
            height = h;
            Calls.Clear();
        }

        public override void FillRect(Rect rect, Color color) => Calls.Add($"rect {rect} {color}");

        public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint) => Calls.Add($"texture {texture.Name} {rect}");

        public override void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color) => Calls.Add($"text {text} at {position}");

        // Without a font, a line is as wide as 0.6 of its height per character.
        public override Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.6f, size);

        public override void PushClip(Rect rect) => Calls.Add($"clip {rect}");

        public override void PopClip() => Calls.Add("unclip");
    }
}
