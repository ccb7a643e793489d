using Engine;

namespace Maltrove.Utility;

/// <summary>Whether a font can show a text, with the engine's built-in font to fall back on.</summary>
/// <remarks>Main thread; the default font is kept per engine.</remarks>
public static class FontUtility
{
    private static readonly EngineLocal<Font?> DefaultFonts = new();

    /// <summary>The fallback font; on the first read while unset, the engine's built-in "Arial.ttf".</summary>
    public static Font DefaultFont
    {
        get
        {
            var font = DefaultFonts.Value;
            if (!font)
            {
                font = Font.BuiltIn;
                DefaultFonts.Value = font;
            }

            return font!;
        }

        set => DefaultFonts.Value = value;
    }

    /// <summary>Layout characters (tab, line breaks, delete, no-break space, the typographic apostrophe) pass without asking the font.</summary>
    public static bool FontHasCharacter(Font font, char c)
    {
        ArgumentNullException.ThrowIfNull(font);
        return c is '\t' or '\n' or '\r' or '\u007f' or '\u00a0' or '\u2019' || font.HasCharacter(c);
    }

    /// <summary>The source font when it has every character of the text, else the default font, with a warning.</summary>
    public static Font ValidateText(Font sourceFont, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (!char.IsSurrogate(c) && !FontHasCharacter(sourceFont, c))
            {
                Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
                return DefaultFont;
            }
        }

        return sourceFont;
    }
}
