using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>What an overlay call draws; texts point into the frame's <see cref="PreparedFrame.OverlayText"/>.</summary>
internal enum OverlayCallKind
{
    Rectangle,
    Texture,
    Text,
    BeginClip,
    EndClip,
}

/// <summary>
/// One overlay call in Raylib's terms (pixels, y down): a filled rectangle, a texture drawn from a source rectangle,
/// a line of text, or a scissor begun or ended.
/// </summary>
internal readonly record struct OverlayCall(OverlayCallKind Kind, Rectangle Dest, RlColor Color, RlTexture Texture = default, Rectangle Source = default, int TextStart = 0, int TextLength = 0, float Size = 0);
