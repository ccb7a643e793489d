using System.Text;

namespace Maltrove.Utility;

public static partial class FileUtility
{
    /// <summary>
    /// The packed file a "jar:file://{package}!/assets/..." path names, or its base-package form, as a file of the
    /// package-assets folder; null when neither exists, is empty or can be read. An empty packed file counts as absent.
    /// </summary>
    private static string? FindPacked(string packedPath)
    {
        foreach (var candidate in new[] { packedPath, GetBasePackagePath(packedPath) })
        {
            var file = MapPacked(candidate);
            try
            {
                if (file is not null && new FileInfo(file) is { Exists: true, Length: > 0 })
                {
                    return file;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Any error counts as absent, as a failed first read would.
            }
        }

        return null;
    }

    /// <summary>The local file for a packed path of this app's package, kept inside the package-assets folder.</summary>
    private static string? MapPacked(string packedPath)
    {
        var prefix = PackedRoot;
        if (!packedPath.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var relative = packedPath[prefix.Length..].TrimStart('/', '\\');
        return FullPathInside(Application.StreamingAssetsPath, relative);
    }

    /// <summary>Every byte to the end of the stream: a stream's "available" count may be short of the whole file.</summary>
    private static byte[]? ReadPackedBytes(string packedPath)
    {
        var file = FindPacked(packedPath);
        if (file is null)
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(file);
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
        catch (Exception e) when (IsIgnoredIoError(e))
        {
            LogIgnored("read " + packedPath, e);
            return null;
        }
    }

    /// <summary>The text line by line, each line followed by "\n".</summary>
    private static string? ReadPackedText(string packedPath)
    {
        var file = FindPacked(packedPath);
        if (file is null)
        {
            return null;
        }

        using var reader = new StreamReader(file, Encoding.UTF8);
        var text = new StringBuilder();
        while (reader.ReadLine() is { } line)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }
}
