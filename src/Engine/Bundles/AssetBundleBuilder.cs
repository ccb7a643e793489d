using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes an <see cref="AssetBundle"/> file from assets in memory: textures as PNG, meshes as OBJ, sounds as 16-bit
/// WAVE, texts as UTF-8, or files made elsewhere. The same assets always give the same bytes. For tools and tests.
/// </summary>
public sealed class AssetBundleBuilder
{
    // Zip entries carry a time; a fixed one keeps the output the same from run to run.
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string name;
    private readonly List<(string Name, string Type, string File, byte[] Content)> assets = [];

    /// <exception cref="ArgumentException">The name is empty, too long or holds control characters.</exception>
    public AssetBundleBuilder(string name)
    {
        if (BundleNames.LabelProblem(name, "bundle name") is { } problem)
        {
            throw new ArgumentException(problem, nameof(name));
        }

        this.name = name;
    }

    public AssetBundleBuilder AddTexture(string assetName, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return AddFile(assetName, nameof(Texture2D), FileFor(assetName, ".png"), texture.EncodeToPNG());
    }

    public AssetBundleBuilder AddMesh(string assetName, Mesh mesh) =>
        AddFile(assetName, nameof(Mesh), FileFor(assetName, ".obj"), Encoding.UTF8.GetBytes(ObjFile.Write(mesh)));

    public AssetBundleBuilder AddAudioClip(string assetName, AudioClip clip) =>
        AddFile(assetName, nameof(AudioClip), FileFor(assetName, ".wav"), WavFile.Write(clip));

    public AssetBundleBuilder AddText(string assetName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return AddFile(assetName, nameof(TextAsset), FileFor(assetName, ".txt"), Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Adds <paramref name="content"/> as the file <paramref name="file"/> of an asset of <paramref name="type"/> (one of <see cref="AssetBundle.AssetTypes"/>).</summary>
    /// <exception cref="ArgumentException">A name or the type is not one a bundle takes, or the asset name or file is taken.</exception>
    public AssetBundleBuilder AddFile(string assetName, string type, string file, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (BundleNames.LabelProblem(assetName, "asset name") is { } label)
        {
            throw new ArgumentException(label, nameof(assetName));
        }

        if (!AssetBundle.AssetTypes.Contains(type))
        {
            throw new ArgumentException($"A bundle holds {string.Join(", ", AssetBundle.AssetTypes)}, not \"{type}\".", nameof(type));
        }

        ArgumentNullException.ThrowIfNull(file);
        var entry = BundleNames.EntryProblem(file) ?? (file.EndsWith('/') || string.Equals(file, AssetBundle.ManifestFileName, StringComparison.OrdinalIgnoreCase) ? "the name is a folder's or the manifest's" : null);
        if (entry is not null)
        {
            throw new ArgumentException($"\"{file}\" cannot be an asset's file: {entry}.", nameof(file));
        }

        if (assets.Exists(a => a.Name == assetName || string.Equals(a.File, file, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"The bundle has an asset \"{assetName}\" or a file \"{file}\" already.", nameof(assetName));
        }

        assets.Add((assetName, type, file, content));
        return this;
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] Build()
    {
        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(archive, AssetBundle.ManifestFileName, Manifest());
            foreach (var asset in assets)
            {
                Write(archive, asset.File, asset.Content);
            }
        }

        return output.ToArray();
    }

    /// <summary>Writes the bundle file, creating its folder and replacing an older file.</summary>
    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, Build());
    }

    private byte[] Manifest()
    {
        using var output = new MemoryStream();
        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", AssetBundle.FormatVersion);
            json.WriteString("name", name);
            json.WriteStartArray("assets");
            foreach (var asset in assets)
            {
                json.WriteStartObject();
                json.WriteString("name", asset.Name);
                json.WriteString("type", asset.Type);
                json.WriteString("file", asset.File);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return output.ToArray();
    }

    private static void Write(ZipArchive archive, string file, byte[] content)
    {
        var entry = archive.CreateEntry(file, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(content);
    }

    /// <summary>A file name made from the asset's name, kept to the characters entry names take and unique by its number.</summary>
    private string FileFor(string assetName, string extension)
    {
        var safe = string.Concat((assetName ?? "").Take(100).Select(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_'));
        return $"{assets.Count}-{safe}{extension}";
    }
}
