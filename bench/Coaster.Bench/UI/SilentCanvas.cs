/*
 * Discards overlay drawing but still answers size and text-measuring queries, so layout code that
 * asks for them gets usable numbers.
 */
using System.Numerics;
using Engine;

namespace Coaster.Bench.UI;

/// <summary>The overlay canvas of <see cref="SilentBackend"/>: a 540 x 960 screen that keeps nothing.</summary>
internal sealed class SilentCanvas : OverlayCanvas
{
    public override int Width => 540;

    public override int Height => 960;

    public override void FillRect(Rect rect, Color color)
    {
    }

    public override void DrawTexture(Texture2D texture, Rect rect, Rect uv, Color tint)
    {
    }

    public override void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
    }

    /// <summary>
    /// Width grows with the character count alone: six characters at size 20 measure 72 x 20, and
    /// empty text has zero width.
    /// </summary>
    public override Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.6f, size);

    public override void PushClip(Rect rect)
    {
    }

    public override void PopClip()
    {
    }
}
