namespace Engine;

/// <summary>
/// A bundle of data assets in one file, loaded at run time: a zip archive holding the manifest "bundle.json" and one
/// file per asset (a PNG or JPEG <see cref="Texture2D"/>, an OBJ <see cref="Mesh"/>, a WAVE <see cref="AudioClip"/> or
/// a UTF-8 <see cref="TextAsset"/>), and nothing else: a bundle never holds code. The manifest reads
/// {"format":1,"name":"…","assets":[{"name":"…","type":"Texture2D","file":"logo.png"}, …]}; write one with
/// <see cref="AssetBundleBuilder"/> or any zip tool. Entry names are relative paths of plain parts (letters, digits,
/// ".", "_", "-", " "), never links. Its name is unique among the loaded bundles of an engine: a second bundle of
/// the same name does not load until the first is unloaded.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AssetBundle : EngineObject
{
    public const string ManifestFileName = "bundle.json";

    public const int FormatVersion = 1;

    /// <summary>The manifest's asset types, named as the engine's classes.</summary>
    public static readonly IReadOnlyList<string> AssetTypes = [nameof(Texture2D), nameof(Mesh), nameof(AudioClip), nameof(TextAsset)];

    private readonly AssetBundleModule module;
    private readonly DataAsset[] assets;

    internal AssetBundle(AssetBundleModule module, string name, IReadOnlyList<DataAsset> assets)
    {
        this.module = module;
        this.assets = [.. assets];
        base.Name = name;
    }

    /// <summary>The manifest's name; it cannot change.</summary>
    public override string Name
    {
        get => base.Name;
        set => throw new InvalidOperationException("A bundle's name is the one its manifest gives.");
    }

    /// <summary>
    /// Starts loading the bundle file at <paramref name="path"/>: the engine opens and checks it at the start of the
    /// next frame and then reads one asset a frame.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Module.Start("\"" + path + "\"", () => File.OpenRead(path));
    }

    /// <summary>As <see cref="LoadFromFileAsync"/>, from the bytes of a bundle file.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Module.Start($"of {data.Length} bytes", () => new MemoryStream(data, writable: false));
    }

    /// <summary>Loads the bundle file at once; null (with a logged warning) when it cannot be loaded.</summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFileAsync(path).Complete();

    public static AssetBundle? LoadFromMemory(byte[] data) => LoadFromMemoryAsync(data).Complete();

    /// <summary>The bundles loaded in the current engine, oldest first.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => [.. Module.Loaded];

    public string[] GetAllAssetNames() => [.. assets.Select(static a => a.Name)];

    public bool Contains(string name) => Array.Exists(assets, a => a.Name == name);

    /// <summary>The asset of that name, the same object on every call; null when there is none or the bundle is unloaded.</summary>
    public DataAsset? LoadAsset(string name) => IsDestroyed ? null : Array.Find(assets, a => a.Name == name);

    /// <summary>The asset of that name when it is a <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>(string name)
        where T : DataAsset => LoadAsset(name) as T;

    public T[] LoadAllAssets<T>()
        where T : DataAsset => IsDestroyed ? [] : [.. assets.OfType<T>()];

    /// <summary>
    /// Takes the bundle off the loaded list, so its name is free again. Its assets stay usable, unless
    /// <paramref name="unloadAllLoadedObjects"/> destroys them too.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
        {
            return;
        }

        module.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in assets)
            {
                module.Engine.Lifecycle.DestroyNow(asset);
            }
        }

        MarkDestroyed();
    }

    private static AssetBundleModule Module => GameEngine.RequireCurrent().Module<AssetBundleModule>();
}
