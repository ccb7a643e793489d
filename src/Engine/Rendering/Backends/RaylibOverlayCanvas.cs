using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Overlay drawing on Raylib's 2D pass; flips the engine's y-up screen points to Raylib's y-down ones.</summary>
internal sealed class RaylibOverlayCanvas : OverlayCanvas
{
    private readonly RaylibText text;
    private readonly Stack<Rect> clips = new();
    private int width;
    private int height;

    public RaylibOverlayCanvas(RaylibText text)
    {
        this.text = text;
    }

    internal RaylibRenderBackend? Backend { get; set; }

    public override int Width => width;

    public override int Height => height;

    public void Begin(int w, int h)
    {
        width = w;
        height = h;
        clips.Clear();
    }

    public void End()
    {
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
            clips.Clear();
        }
    }

    public override void FillRect(Rect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height), RaylibRenderBackend.ToRaylib(color));

    public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Backend is null)
        {
            return;
        }

        var gpu = Backend.TextureFor(texture);

        // Textures sit bottom row first on the GPU; a negative height draws them upright.
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        var dest = new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height);
        Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, RaylibRenderBackend.ToRaylib(tint));
    }

    public override void DrawText(ReadOnlySpan<char> value, Vector2 position, float size, Color color) =>
        text.DrawLine(value, new Vector2(position.X, height - position.Y - size), size, RaylibRenderBackend.ToRaylib(color));

    public override Vector2 MeasureText(ReadOnlySpan<char> value, float size) => text.Measure(value, size);

    public override void PushClip(Rect rect)
    {
        if (clips.Count > 0)
        {
            var outer = clips.Peek();
            rect = Rect.MinMaxRect(Math.Max(rect.XMin, outer.XMin), Math.Max(rect.YMin, outer.YMin), Math.Min(rect.XMax, outer.XMax), Math.Min(rect.YMax, outer.YMax));
            Raylib.EndScissorMode();
        }

        clips.Push(rect);
        Scissor(rect);
    }

    public override void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
    }

    private void Scissor(Rect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)(height - r.Y - r.Height), (int)Math.Max(0, r.Width), (int)Math.Max(0, r.Height));
}
