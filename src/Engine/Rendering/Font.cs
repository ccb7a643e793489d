namespace Engine;

/// <summary>
/// A font as the game sees it: the characters it has glyphs for. The built-in one, registered under
/// <see cref="BuiltInName"/> on first use, is the glyph set the window's text atlas loads.
/// </summary>
public sealed class Font : DataAsset
{
    /// <summary>The name the built-in font goes by among the engine's resources.</summary>
    public const string BuiltInName = "Arial.ttf";

    /// <summary>The first code point of the window's atlas and how many follow it (Latin-1 without the controls).</summary>
    internal const int AtlasFirst = 32;
    internal const int AtlasCount = 224;

    private HashSet<int> codepoints = [];

    public static Font Create(IEnumerable<int> codepoints)
    {
        var font = CreateInstance<Font>();
        font.codepoints = [.. codepoints];
        return font;
    }

    /// <summary>The current engine's built-in font, made and registered with its resources on first use.</summary>
    public static Font BuiltIn
    {
        get
        {
            var existing = Resources.Load<Font>(BuiltInName);
            if (existing)
            {
                return existing!;
            }

            var font = Create(Enumerable.Range(AtlasFirst, AtlasCount));
            Resources.Add(BuiltInName, font);
            return font;
        }
    }

    public bool HasCharacter(char c) => codepoints.Contains(c);
}
