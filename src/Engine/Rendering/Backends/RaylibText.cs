/*
 * Chooses one font at construction, then measures text, draws single lines in screen pixels and
 * draws multi-line labels as glyph quads in world space. Text handed to Raylib first passes
 * through Utf8 into a reused byte buffer, pinned while native code reads it. Public measuring has
 * its own buffer, while DrawLine and Draw share the other, so drawing calls must not overlap each
 * other. Draw walks a label twice, first for the block's size and then to place glyphs through
 * Quad. The window must exist before construction, because loading a font uploads its atlas
 * texture.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// The font of the window: a TTF from the app's assets ("Fonts/*.ttf"), else a system sans font, else Raylib's built-in
/// one; and world-space text drawn as textured glyph quads.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    /// <summary>
    /// Pixel height at which a TTF's glyphs are rasterised; Draw lays text out at the font's base
    /// size and scales from there.
    /// </summary>
    private const int AtlasSize = 64;

    /// <summary>
    /// Tried in order, and only when neither assets folder holds a TTF.
    /// </summary>
    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    /// <summary>
    /// Tells Dispose whether the constructor kept a loaded TTF; the built-in font taken as the
    /// fallback belongs to Raylib and is not unloaded here.
    /// </summary>
    private readonly bool loaded;
    // Measuring happens where frames are prepared, drawing on the GL side at the same time: one buffer each.
    private byte[] measured = new byte[256];
    /// <summary>
    /// Also used by LineWidth, since Draw measures its lines while drawing.
    /// </summary>
    private byte[] drawn = new byte[256];

    public RaylibText(AppFolders folders)
    {
        var path = FindFont(folders);
        if (path is not null)
        {
            // Only these code points are put in the atlas; for others GetGlyphIndex returns a
            // fallback glyph.
            var codepoints = Enumerable.Range(Engine.Font.AtlasFirst, Engine.Font.AtlasCount).ToArray();
            Font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            loaded = Font.GlyphCount > 0 && Font.Texture.Id != 0;
            if (loaded)
            {
                // Glyphs are rasterised at one size but drawn at many, so texels are blended when
                // scaled.
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                FontPath = path;
                return;
            }
        }

        // Reached when no file was found or loading gave no glyphs or texture; FontPath then stays
        // null.
        Font = Raylib.GetFontDefault();
    }

    public RlFont Font { get; }

    /// <summary>The TTF in use, or nothing for Raylib's built-in font.</summary>
    public string? FontPath { get; }

    public static string? FindFont(AppFolders folders)
    {
        // The package's own assets win over the Assets folder beside the program.
        foreach (var root in new[] { folders.PackageAssetsPath, Path.Combine(AppContext.BaseDirectory, "Assets") })
        {
            var dir = Path.Combine(root, "Fonts");
            if (Directory.Exists(dir))
            {
                // Ordinal order makes the choice independent of file system order and culture:
                // "B.ttf" comes before "a.ttf".
                var ttf = Directory.GetFiles(dir, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault();
                if (ttf is not null)
                {
                    return ttf;
                }
            }
        }

        return SystemFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>The size of a line in pixels of a font drawn <paramref name="size"/> pixels high.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => Measure(text, size, ref measured);

    /// <summary>
    /// The buffer comes by reference so that Utf8 can replace the caller's field when the text
    /// outgrows it.
    /// </summary>
    private Vector2 Measure(ReadOnlySpan<char> text, float size, ref byte[] buffer)
    {
        fixed (byte* bytes = Utf8(text, ref buffer))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)bytes, size, Spacing(size));
        }
    }

    /// <summary>One line of screen text, its top-left corner at <paramref name="position"/> (pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* bytes = Utf8(text, ref drawn))
        {
            Raylib.DrawTextEx(Font, (sbyte*)bytes, position, size, Spacing(size), color);
        }
    }

    /// <summary>
    /// Proportional to size, so widths scale evenly: 20 gives 1, 64 gives 3.2. Measuring and
    /// drawing must share it or aligned text drifts.
    /// </summary>
    public static float Spacing(float size) => size / 20f;

    /// <summary>Draws world text; walks its lines in place, as labels draw every frame.</summary>
    public void Draw(TextDraw label)
    {
        var text = label.Text.Span;
        var baseSize = (float)Font.BaseSize;
        // Layout below is in font pixels and turned into world units last: a character size of 0.5
        // with a base size of 64 gives 0.0078125 per pixel.
        var scale = label.CharacterSize / baseSize;
        var blockWidth = 0f;
        var lineCount = 0;
        // The break skips the loop's own increment, so the last line is counted by hand: "a\nb"
        // gives 2 and empty text gives 1.
        for (var rest = text; ; lineCount++)
        {
            var line = NextLine(ref rest, out var more);
            blockWidth = Math.Max(blockWidth, LineWidth(line, baseSize));
            if (!more)
            {
                lineCount++;
                break;
            }
        }

        var blockHeight = lineCount * baseSize;
        // The anchor's value indexes a 3 by 3 grid row by row: 5 gives column 2 and row 1, the
        // middle of the right edge.
        var column = (int)label.Anchor % 3;
        var row = (int)label.Anchor / 3;
        var tint = RaylibRenderBackend.ToRaylib(label.Color);

        Rlgl.SetTexture(Font.Texture.Id);
        var remaining = text;
        for (var l = 0; l < lineCount; l++)
        {
            var line = NextLine(ref remaining, out _);
            var lineWidth = LineWidth(line, baseSize);
            // Aligns the line inside the block: 60 wide in a block of 100, it starts at 0, 20 or
            // 40.
            var x = column switch
            {
                0 => 0f,
                1 => (blockWidth - lineWidth) / 2,
                _ => blockWidth - lineWidth,
            };
            // The anchor's point within the block, subtracted from each glyph so that this point
            // lands on the pose's origin.
            var originX = column switch
            {
                0 => 0f,
                1 => blockWidth / 2,
                _ => blockWidth,
            };
            var originY = row switch
            {
                0 => 0f,
                1 => blockHeight / 2,
                _ => blockHeight,
            };
            var y = l * baseSize;
            foreach (var rune in line.EnumerateRunes())
            {
                var index = Raylib.GetGlyphIndex(Font, rune.Value);
                var glyph = Font.Glyphs[index];
                var rec = Font.Recs[index];
                // Blanks get no quad but still advance x below.
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    // Glyph boxes in pixels, y down from the top of the block; the text plane is y up.
                    var pad = Font.GlyphPadding;
                    var left = x + glyph.OffsetX - pad - originX;
                    var top = y + glyph.OffsetY - pad - originY;
                    var w = rec.Width + (2 * pad);
                    var h = rec.Height + (2 * pad);
                    Quad(label.Pose, scale, left, top, w, h, rec, pad, tint);
                }

                // A glyph without an advance moves on by its atlas box instead, so the next one
                // does not land on top of it.
                x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + Spacing(baseSize);
            }
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>The text up to the next line break, and the rest after it.</summary>
    private static ReadOnlySpan<char> NextLine(ref ReadOnlySpan<char> rest, out bool more)
    {
        // "a\nb" yields "a" and leaves "b"; a trailing break yields one more, empty line.
        var end = rest.IndexOf('\n');
        more = end >= 0;
        var line = more ? rest[..end] : rest;
        rest = more ? rest[(end + 1)..] : [];
        return line;
    }

    private float LineWidth(ReadOnlySpan<char> line, float size) => Measure(line, size, ref drawn).X;

    /// <summary>Text as Raylib takes it: UTF-8 ending in a zero, in a buffer kept between calls.</summary>
    private static byte[] Utf8(ReadOnlySpan<char> text, ref byte[] buffer)
    {
        // Sizing for the worst case avoids counting bytes first: 84 chars need at most 255 bytes
        // plus the zero, just filling the initial 256.
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < most)
        {
            buffer = new byte[Math.Max(most, buffer.Length * 2)];
        }

        var length = Encoding.UTF8.GetBytes(text, buffer);
        // The buffer may still hold a longer earlier text, so the zero marks where this one ends.
        buffer[length] = 0;
        return buffer;
    }

    private void Quad(Matrix4x4 pose, float scale, float left, float top, float w, float h, Rectangle rec, int pad, Raylib_cs.Color tint)
    {
        var tw = (float)Font.Texture.Width;
        var th = (float)Font.Texture.Height;
        // The same padding widens the quad in Draw, so box and texture area match and the glyph is
        // not stretched.
        var u0 = (rec.X - pad) / tw;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var v1 = (rec.Y + rec.Height + pad) / th;
        // Top is measured downwards, so it is negated for the y-up plane before the pose is
        // applied.
        var topLeft = Vector3.Transform(new Vector3(left * scale, -top * scale, 0), pose);
        var bottomLeft = Vector3.Transform(new Vector3(left * scale, -(top + h) * scale, 0), pose);
        var bottomRight = Vector3.Transform(new Vector3((left + w) * scale, -(top + h) * scale, 0), pose);
        var topRight = Vector3.Transform(new Vector3((left + w) * scale, -top * scale, 0), pose);
        // Flushes a batch that lacks room for four more vertices, and must come before Begin so
        // the quad stays whole.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Corners run top left, bottom left, bottom right, top right; reversing them would flip
        // the quad's front face.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
