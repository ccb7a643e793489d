using System.Text;

namespace Maltrove.Utility;

/// <summary>File names made from outside text (addresses), safe to create in one folder.</summary>
public static class FileNames
{
    /// <summary>Control characters and back-slashes become "_", and the name is cut to <paramref name="maximumBytes"/> UTF-8 bytes.</summary>
    public static string MakeSafe(string name, int maximumBytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            safe.Append(char.IsControl(c) || c == '\\' || c == '/' ? '_' : c);
        }

        name = safe.ToString();
        while (Encoding.UTF8.GetByteCount(name) > maximumBytes)
        {
            name = name[..(char.IsLowSurrogate(name[^1]) && name.Length > 1 ? name.Length - 2 : name.Length - 1)];
        }

        return name;
    }
}
