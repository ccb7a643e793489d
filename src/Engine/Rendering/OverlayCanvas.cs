using System.Numerics;

namespace Engine;

/// <summary>
/// Screen-space drawing for overlays: pixels from the lower-left corner, y up, as every screen point in the engine.
/// </summary>
public abstract class OverlayCanvas
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public abstract void FillRect(Rect rect, Color color);

    /// <summary>Draws part of a texture; <paramref name="uv"/> is in 0-1 texture space, (0, 0) at its lower left.</summary>
    public abstract void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint);

    public void DrawTexture(Texture2D texture, Rect rect, Color tint) => DrawTexture(texture, rect, new Rect(0, 0, 1, 1), tint);

    /// <summary>One line of text whose lower-left corner is at <paramref name="position"/>; <paramref name="size"/> is its height in pixels.</summary>
    public abstract void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color);

    public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text.AsSpan(), position, size, color);

    /// <summary>The width and height of a line of text in pixels.</summary>
    public abstract Vector2 MeasureText(ReadOnlySpan<char> text, float size);

    public Vector2 MeasureText(string text, float size) => MeasureText(text.AsSpan(), size);

    /// <summary>Clips later drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    public abstract void PushClip(Rect rect);

    public abstract void PopClip();
}
