using System.Numerics;

namespace Engine;

/// <summary>
/// A block of text in the element's rectangle: wrapped at its width (unless <see cref="Wrap"/> is off), placed by
/// <see cref="Alignment"/>, <see cref="FontSize"/> canvas units high per line. <see cref="MaxVisibleCharacters"/>
/// shows only the first characters without moving the rest of the layout, which is how a reveal types text out.
/// </summary>
public sealed class Text : Graphic
{
    private const int MaxJoinedLines = 64;

    [SerializeField]
    private string value = "";
    [SerializeField]
    private float fontSize = 14f;
    [SerializeField]
    private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField]
    private float lineSpacing = 1f;
    [SerializeField]
    private bool wrap = true;
    [SerializeField]
    private int maxVisibleCharacters = -1;

    [NonSerialized]
    private TextChars chars;
    [NonSerialized]
    private readonly List<ReadOnlyMemory<char>> lines = [];
    [NonSerialized]
    private readonly List<float> lineWidths = [];
    [NonSerialized]
    private int brokenVersion = -1;
    [NonSerialized]
    private float brokenSize;
    [NonSerialized]
    private float brokenWidth;
    [NonSerialized]
    private string? paragraphsOf;
    [NonSerialized]
    private string[] paragraphs = [];
    [NonSerialized]
    private string[][] words = [];
    [NonSerialized]
    private readonly Dictionary<(int Paragraph, int First, int Last), string> joined = [];

    public Text()
    {
        // Labels are shown, not clicked: they let the pointer reach what lies below unless asked otherwise.
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Value
    {
        get
        {
            chars.Settle(ref value);
            return value;
        }

        set => chars.Assign(ref this.value, value ?? "");
    }

    /// <summary>The height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>How many characters show, from the start; -1 shows all. Line breaks do not count.</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set => maxVisibleCharacters = value < 0 ? -1 : value;
    }

    /// <summary>The characters that can be revealed: the text without its line breaks.</summary>
    public int VisibleCharacterCount
    {
        get
        {
            var text = chars.Current(value).Span;
            return text.Length - text.Count('\n');
        }
    }

    public void SetText(string text) => Value = text;

    /// <summary>Shows <paramref name="text"/>'s characters, kept in the label's own buffer: no string is made for them.</summary>
    public void SetText(ReadOnlySpan<char> text) => chars.Set(value, text);

    internal override void SettleContent() => chars.Settle(ref value);

    internal override void Draw(OverlayCanvas canvas, in UIDrawState state)
    {
        if (chars.Current(value).Length == 0 || maxVisibleCharacters == 0)
        {
            return;
        }

        var rect = state.ScreenRect;
        var size = fontSize * state.PixelsPerUnit.Y;
        if (size <= 0)
        {
            return;
        }

        // A label that keeps its text, size and width keeps its lines: no string work in steady frames.
        var width = wrap ? rect.Width : float.PositiveInfinity;
        if (brokenVersion != chars.Version || brokenSize != size || brokenWidth != width)
        {
            BreakLines(canvas, size, width, lines);
            lineWidths.Clear();
            foreach (var line in lines)
            {
                lineWidths.Add(canvas.MeasureText(line.Span, size).X);
            }

            brokenVersion = chars.Version;
            brokenSize = size;
            brokenWidth = width;
        }

        var lineHeight = size * lineSpacing;
        var blockHeight = size + (lineHeight * (lines.Count - 1));
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + blockHeight) / 2),
            _ => rect.Y + blockHeight,
        };
        var color = DrawColor(state);
        var budget = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters;
        for (var i = 0; i < lines.Count && budget > 0; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - lineWidths[i]) / 2),
                _ => rect.XMax - lineWidths[i],
            };
            var shown = line.Length <= budget ? line : line[..budget];
            budget -= line.Length;
            if (shown.Length > 0)
            {
                canvas.DrawText(shown.Span, new Vector2(x, top - size - (i * lineHeight)), size, color);
            }
        }
    }

    /// <summary>Splits at line breaks, then between words wherever a line would be wider than <paramref name="width"/>.</summary>
    internal void BreakLines(OverlayCanvas canvas, float size, float width, List<ReadOnlyMemory<char>> result)
    {
        result.Clear();
        var current = chars.Current(value);
        if (!current.Span.Contains('\n') && (float.IsPositiveInfinity(width) || canvas.MeasureText(current.Span, size).X <= width))
        {
            // One line that fits, the usual label whose number changes every frame: nothing to split or copy.
            result.Add(current);
            return;
        }

        // Text to wrap is split as a string.
        chars.Settle(ref value);

        // Split once per text, words too, and keep the lines of several words made so far: a panel that scales in
        // breaks its lines again in every frame of the animation, and a label set anew to the same text keeps them.
        if (!string.Equals(paragraphsOf, value, StringComparison.Ordinal))
        {
            paragraphs = value.Split('\n');
            words = new string[paragraphs.Length][];
            for (var p = 0; p < paragraphs.Length; p++)
            {
                words[p] = paragraphs[p].Split(' ');
            }

            joined.Clear();
            paragraphsOf = value;
        }

        for (var p = 0; p < paragraphs.Length; p++)
        {
            var paragraph = paragraphs[p];
            if (float.IsPositiveInfinity(width) || canvas.MeasureText(paragraph, size).X <= width)
            {
                result.Add(paragraph.AsMemory());
                continue;
            }

            // The line is words first..last joined by spaces; while it is empty the next word takes its place.
            var list = words[p];
            var first = -1;
            var last = -1;
            for (var i = 0; i < list.Length; i++)
            {
                if (first < 0 || (first == last && list[first].Length == 0))
                {
                    first = last = i;
                }
                else if (canvas.MeasureText(Joined(p, first, i), size).X > width)
                {
                    result.Add(Joined(p, first, last).AsMemory());
                    first = last = i;
                }
                else
                {
                    last = i;
                }
            }

            result.Add(Joined(p, first, last).AsMemory());
        }
    }

    private string Joined(int paragraph, int first, int last)
    {
        var list = words[paragraph];
        if (first == last)
        {
            return list[first];
        }

        if (joined.TryGetValue((paragraph, first, last), out var line))
        {
            return line;
        }

        line = string.Join(' ', list, first, last - first + 1);

        // A long text at many widths could make a line of every run of words; past a few, lines are made as needed.
        if (joined.Count < MaxJoinedLines)
        {
            joined[(paragraph, first, last)] = line;
        }

        return line;
    }
}
