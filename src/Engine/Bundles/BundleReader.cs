/*
 * Turns a zip stream into decoded assets, one per call, so that a load can be spread over frames.
 * Open hands the archive to Check, which validates the entries, has ReadManifest parse the
 * manifest and pairs the listed assets with their entries in manifest order. DecodeNext takes the
 * entry at index DecodedCount, gets its bytes from Read and passes them to Decode, until
 * IsComplete. The decoded list is therefore both the result and the cursor. After a failed load
 * the owner calls Discard before Dispose, which closes the archive but leaves decoded assets
 * alone.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Engine;

/// <summary>
/// Reads one bundle archive: <see cref="Open"/> checks the whole archive and its manifest before anything is decoded,
/// then <see cref="DecodeNext"/> turns one listed file after another into an asset through the engine's own readers
/// (PNG and JPEG textures, OBJ meshes, WAVE sounds, UTF-8 texts). Nothing is ever unpacked to disk, and no file
/// that the manifest does not list as one of those assets may be in the archive, so a bundle holds no code.
/// </summary>
/// <remarks>Main thread only.</remarks>
internal sealed class BundleReader : IDisposable
{
    /// <summary>
    /// The size limits are inclusive: 256 MiB (268,435,456 bytes) passes and one byte more fails.
    /// This one counts the archive as stored, while MaxEntryBytes and MaxTotalBytes count unpacked
    /// sizes, which can be far larger than the compressed data.
    /// </summary>
    public const long MaxArchiveBytes = 256L << 20;
    public const long MaxEntryBytes = 64L << 20;
    public const long MaxTotalBytes = 256L << 20;
    public const int MaxEntries = 4096;
    public const int MaxManifestBytes = 1 << 20;
    public const int MaxTextureSide = 8192;

    /// <summary>
    /// The file-type bits of a Unix mode, which zip tools can store in the upper 16 bits of an
    /// entry's external attributes.
    /// </summary>
    private const int UnixTypeMask = 0xF000;
    private const int UnixRegularFile = 0x8000;
    private const int UnixFolder = 0x4000;

    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters. The
    /// DecoderFallbackException it throws is an ArgumentException, so DecodeNext reports it as an
    /// unreadable asset.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ZipArchive archive;
    private readonly List<(string Name, string Type, ZipArchiveEntry Entry)> listed;
    private readonly List<DataAsset> decoded = [];

    private BundleReader(ZipArchive archive, string name, List<(string, string, ZipArchiveEntry)> listed)
    {
        this.archive = archive;
        Name = name;
        this.listed = listed;
    }

    public string Name { get; }

    public int AssetCount => listed.Count;

    public int DecodedCount => decoded.Count;

    /// <summary>
    /// True straight after Open when the manifest lists no assets (0 == 0), so the request ends the
    /// load before it would divide by an AssetCount of 0.
    /// </summary>
    public bool IsComplete => decoded.Count == listed.Count;

    /// <summary>Takes <paramref name="stream"/> (closed with the reader, or at once when it is refused) and checks it.</summary>
    /// <exception cref="InvalidDataException">The archive or its manifest breaks a rule; the message says which.</exception>
    public static BundleReader Open(Stream stream)
    {
        if (stream.Length > MaxArchiveBytes)
        {
            stream.Dispose();
            throw new InvalidDataException($"it has {stream.Length} bytes; a bundle has {MaxArchiveBytes} at most");
        }

        ZipArchive archive;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            // No archive exists yet to own the stream, so it is closed here by hand.
            stream.Dispose();
            throw new InvalidDataException("it is not a zip archive (" + e.Message + ")", e);
        }

        // From here the archive owns the stream (leaveOpen is false). If Check throws, disposing
        // the archive closes both; if it returns, the new reader has taken over the archive.
        try
        {
            return Check(archive);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>Decodes the next listed asset.</summary>
    /// <exception cref="InvalidDataException">Its file cannot be read as its type.</exception>
    public void DecodeNext()
    {
        // Must not be called once IsComplete is true, because the index would then be past the end
        // of the list. The cursor moves only when Decode succeeds and its asset is added.
        var (name, type, entry) = listed[decoded.Count];
        // Read stays outside the try because its own messages already name the entry.
        var data = Read(entry, MaxEntryBytes);
        try
        {
            decoded.Add(Decode(name, type, data));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            throw new InvalidDataException($"the {type} \"{BundleNames.Shown(name)}\" in \"{entry.FullName}\" cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The decoded assets, once all are.</summary>
    public IReadOnlyList<DataAsset> Assets => decoded;

    /// <summary>Destroys what was decoded, so a load that fails or is given up leaves nothing behind.</summary>
    public void Discard(GameEngine engine)
    {
        foreach (var asset in decoded)
        {
            engine.Lifecycle.DestroyNow(asset);
        }

        // Emptying the list keeps a second call from destroying the same assets again; it also
        // sets DecodedCount back to 0.
        decoded.Clear();
    }

    public void Dispose() => archive.Dispose();

    private static BundleReader Check(ZipArchive archive)
    {
        if (archive.Entries.Count > MaxEntries)
        {
            throw new InvalidDataException($"it has {archive.Entries.Count} entries; a bundle has {MaxEntries} at most");
        }

        // Lookups are case-sensitive, so the manifest must spell a file exactly as the archive
        // does, while the duplicate check below ignores case.
        var files = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            // This comes first in the loop: a name that passes holds only plain ASCII characters,
            // so the later messages can quote it without Shown.
            if (BundleNames.EntryProblem(entry.FullName) is { } problem)
            {
                throw new InvalidDataException(problem);
            }

            // Names that differ only in case would be one file where the archive is unpacked.
            if (!seen.Add(entry.FullName.TrimEnd('/')))
            {
                throw new InvalidDataException($"the entry \"{entry.FullName}\" is in the archive twice");
            }

            // For example, mode 0x81A4 (a regular file, rw-r--r--) masks to 0x8000 and passes,
            // while 0xA1FF (a symbolic link) masks to 0xA000 and is refused. Zero means that no
            // Unix type was recorded, and it is accepted for files and folders alike.
            var type = (int)((uint)entry.ExternalAttributes >> 16) & UnixTypeMask;
            var isFolder = entry.FullName.EndsWith('/');
            if (type != 0 && type != (isFolder ? UnixFolder : UnixRegularFile))
            {
                throw new InvalidDataException($"the entry \"{entry.FullName}\" is a link or a special file; a bundle holds plain files only");
            }

            if (entry.IsEncrypted)
            {
                throw new InvalidDataException($"the entry \"{entry.FullName}\" is encrypted");
            }

            // Folders never get into files, so content in one would escape both the size total and
            // the search for unlisted files; hence it must be empty.
            if (isFolder)
            {
                if (entry.Length != 0)
                {
                    throw new InvalidDataException($"the folder entry \"{entry.FullName}\" has content");
                }

                continue;
            }

            if (entry.Length > MaxEntryBytes)
            {
                throw new InvalidDataException($"the entry \"{entry.FullName}\" has {entry.Length} bytes; an entry has {MaxEntryBytes} at most");
            }

            // This adds up the sizes the headers declare, before anything is unpacked; Read later
            // holds the data to them. With 4096 entries of 64 MiB at most, the sum stays far
            // inside a long.
            total += entry.Length;
            files.Add(entry.FullName, entry);
        }

        if (total > MaxTotalBytes)
        {
            throw new InvalidDataException($"its files have {total} bytes together; a bundle's have {MaxTotalBytes} at most");
        }

        // Taking the manifest out of files keeps the last loop from reporting it as unlisted, and
        // an asset that names the manifest as its file is refused as not in the archive.
        if (!files.Remove(AssetBundle.ManifestFileName, out var manifestEntry))
        {
            throw new InvalidDataException($"it has no \"{AssetBundle.ManifestFileName}\"");
        }

        var (name, assets) = ReadManifest(Read(manifestEntry, MaxManifestBytes));
        var listed = new List<(string, string, ZipArchiveEntry)>(assets.Count);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (assetName, assetType, file) in assets)
        {
            if (!files.TryGetValue(file, out var entry))
            {
                throw new InvalidDataException($"the asset \"{BundleNames.Shown(assetName)}\" names the file \"{BundleNames.Shown(file)}\", which is not in the archive");
            }

            // Two assets may share one file: the set ignores the repeat, and the file is decoded
            // once for each of them.
            used.Add(file);
            listed.Add((assetName, assetType, entry));
        }

        foreach (var file in files.Keys)
        {
            if (!used.Contains(file))
            {
                throw new InvalidDataException($"the file \"{file}\" is not one of the assets the manifest lists; a bundle holds nothing else");
            }
        }

        return new BundleReader(archive, name, listed);
    }

    private static (string Name, List<(string Name, string Type, string File)> Assets) ReadManifest(byte[] data)
    {
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            // The kind is tested before any lookup because TryGetProperty throws
            // InvalidOperationException on an element that is not an object, which the catch below
            // does not turn into a load error. The same holds for the items of the list.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the manifest is not a JSON object");
            }

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != AssetBundle.FormatVersion)
            {
                throw new InvalidDataException($"the manifest's \"format\" is not {AssetBundle.FormatVersion}");
            }

            var name = Text(root, "name", "bundle name");
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("the manifest has no \"assets\" list");
            }

            var assets = new List<(string, string, string)>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException("an entry of \"assets\" is not a JSON object");
                }

                var assetName = Text(item, "name", "asset name");
                if (!names.Add(assetName))
                {
                    throw new InvalidDataException($"the asset name \"{BundleNames.Shown(assetName)}\" is listed twice");
                }

                var type = item.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                if (!AssetBundle.AssetTypes.Contains(type))
                {
                    throw new InvalidDataException($"the asset \"{BundleNames.Shown(assetName)}\" has the type \"{BundleNames.Shown(type)}\"; bundles hold {string.Join(", ", AssetBundle.AssetTypes)}");
                }

                // A missing or non-string value becomes "", which EntryProblem refuses for having
                // 0 characters.
                var file = item.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
                // EntryProblem accepts one trailing "/" as a folder entry, so "maps/" gets past it
                // and needs the second test.
                var problem = BundleNames.EntryProblem(file) ?? (file.EndsWith('/') ? "it names a folder" : null);
                if (problem is not null)
                {
                    throw new InvalidDataException($"the asset \"{BundleNames.Shown(assetName)}\" names no plain file: {problem}");
                }

                assets.Add((assetName, type, file));
            }

            return (name, assets);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the manifest is not JSON (" + e.Message + ")", e);
        }
    }

    private static string Text(JsonElement element, string property, string what)
    {
        // A missing or non-string property becomes null, which LabelProblem refuses, so the value
        // returned below is not null.
        var value = element.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        if (BundleNames.LabelProblem(value, what) is { } problem)
        {
            throw new InvalidDataException(problem);
        }

        return value!;
    }

    /// <summary>An entry's bytes, held to the size its header gives and to <paramref name="limit"/>.</summary>
    private static byte[] Read(ZipArchiveEntry entry, long limit)
    {
        // Checked before the array is allocated, so a declared size cannot ask for more memory
        // than the limit. The manifest gets the tighter MaxManifestBytes here.
        if (entry.Length > limit)
        {
            throw new InvalidDataException($"the entry \"{entry.FullName}\" has {entry.Length} bytes; it may have {limit}");
        }

        var data = new byte[entry.Length];
        using var stream = entry.Open();
        try
        {
            stream.ReadExactly(data);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"the entry \"{entry.FullName}\" is shorter than its header says", e);
        }

        // ReadExactly stops once the array is full, so one more read is needed to notice surplus
        // data.
        if (stream.ReadByte() != -1)
        {
            throw new InvalidDataException($"the entry \"{entry.FullName}\" is longer than its header says");
        }

        return data;
    }

    private static DataAsset Decode(string name, string type, byte[] data)
    {
        switch (type)
        {
            case nameof(Texture2D):
                using (var stream = new MemoryStream(data, writable: false))
                {
                    // Reads the dimensions from the image header before LoadImage decodes the
                    // pixels, since a small compressed file can declare a huge picture. A side of
                    // 8192 passes and 8193 fails.
                    var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("it is not a PNG or JPEG image");
                    if (info.Width > MaxTextureSide || info.Height > MaxTextureSide)
                    {
                        throw new InvalidDataException($"it is {info.Width} x {info.Height} pixels; a side has {MaxTextureSide} at most");
                    }
                }

                var texture = new Texture2D { Name = name };
                return texture.LoadImage(data) ? texture : throw new InvalidDataException("it is not a PNG or JPEG image");
            case nameof(Mesh):
                return ObjFile.Read(Utf8Text(data), name);
            case nameof(AudioClip):
                return WavFile.Read(data, name);
            // Reached by any type that AssetBundle.AssetTypes allows and that has no case above. A
            // type added there without a case here would be read as text.
            default:
                var text = TextAsset.Create(Utf8Text(data));
                text.Name = name;
                return text;
        }
    }

    /// <summary>Strict UTF-8 without a leading byte-order mark.</summary>
    private static string Utf8Text(byte[] data) => StrictUtf8.GetString(data).TrimStart('\uFEFF');
}
