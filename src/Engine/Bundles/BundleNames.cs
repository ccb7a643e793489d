namespace Engine;

/// <summary>
/// What names a bundle may hold. A file's entry name is relative and made of plain parts, so it can never lead out of
/// wherever the bundle is read or unpacked; bundle and asset names are labels.
/// </summary>
internal static class BundleNames
{
    public const int MaxEntryNameLength = 1024;
    public const int MaxPartLength = 255;
    public const int MaxLabelLength = 256;

    /// <summary>Why <paramref name="name"/> is no entry name (a folder entry ends in "/"), or null when it is one.</summary>
    public static string? EntryProblem(string name)
    {
        if (name.Length is 0 or > MaxEntryNameLength)
        {
            return $"an entry name has {name.Length} characters; it takes 1 to {MaxEntryNameLength}";
        }

        var body = name.EndsWith('/') ? name[..^1] : name;
        foreach (var part in body.Split('/'))
        {
            if (part.Length == 0)
            {
                return $"the entry \"{Shown(name)}\" has an empty part (a leading, doubled or trailing \"/\")";
            }

            if (part is "." or "..")
            {
                return $"the entry \"{Shown(name)}\" names a folder above it";
            }

            if (part.Length > MaxPartLength)
            {
                return $"the entry \"{Shown(name)}\" has a part longer than {MaxPartLength} characters";
            }

            foreach (var c in part)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-' or ' '))
                {
                    return $"the entry \"{Shown(name)}\" holds \"{Shown(c.ToString())}\"; entry names take ASCII letters, digits, \".\", \"_\", \"-\", \" \" and \"/\" between parts";
                }
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="label"/> is no bundle or asset name, or null when it is one.</summary>
    public static string? LabelProblem(string? label, string what)
    {
        if (string.IsNullOrEmpty(label) || label.Length > MaxLabelLength)
        {
            return $"a {what} takes 1 to {MaxLabelLength} characters";
        }

        return label.Any(char.IsControl) ? $"the {what} \"{Shown(label)}\" holds a control character" : null;
    }

    /// <summary>A name as it can stand in a message: control characters become "?".</summary>
    public static string Shown(string name) => string.Concat(name.Select(static c => char.IsControl(c) ? '?' : c));
}
