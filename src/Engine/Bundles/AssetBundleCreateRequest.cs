namespace Engine;

/// <summary>
/// A bundle being loaded. The engine steps it at the start of each frame: the first step opens and checks the
/// archive and its manifest, each later one reads one asset. It ends either with <see cref="AssetBundle"/> loaded or
/// with <see cref="Error"/> saying why not (a failure is logged as a warning).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AssetBundleCreateRequest
{
    private readonly AssetBundleModule module;
    private readonly string source;
    private Func<Stream>? open;
    private BundleReader? reader;

    internal AssetBundleCreateRequest(AssetBundleModule module, string source, Func<Stream> open)
    {
        this.module = module;
        this.source = source;
        this.open = open;
    }

    public bool IsDone { get; private set; }

    /// <summary>The share of assets read, from 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The loaded bundle, once done; null when it failed or was cancelled.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    /// <summary>Why the bundle was not loaded, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The bundle's name once its manifest is read, while the load runs.</summary>
    internal string? PendingName => IsDone ? null : reader?.Name;

    /// <summary>Gives up an unfinished load: no bundle is loaded, and the assets read so far are destroyed.</summary>
    public void Cancel()
    {
        if (!IsDone)
        {
            End(null, "the load was cancelled");
        }
    }

    internal void Advance()
    {
        if (IsDone)
        {
            return;
        }

        try
        {
            if (reader is null)
            {
                var stream = open!();
                open = null;
                reader = BundleReader.Open(stream);
                if (module.IsNameTaken(reader.Name, this))
                {
                    throw new InvalidDataException($"a bundle named \"{BundleNames.Shown(reader.Name)}\" is loaded already");
                }
            }
            else
            {
                reader.DecodeNext();
            }

            if (reader.IsComplete)
            {
                End(new AssetBundle(module, reader.Name, reader.Assets), null);
                return;
            }

            Progress = (float)reader.DecodedCount / reader.AssetCount;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"The asset bundle {source} cannot be loaded: {e.Message}.");
            End(null, e.Message);
        }
    }

    /// <summary>Reads what is left of the load at once, inside the call; the bundle, or null when it failed.</summary>
    public AssetBundle? Complete()
    {
        while (!IsDone)
        {
            Advance();
        }

        return AssetBundle;
    }

    private void End(AssetBundle? bundle, string? error)
    {
        if (bundle == null)
        {
            reader?.Discard(module.Engine);
            Error = error;
        }
        else
        {
            module.Add(bundle);
            Progress = 1;
        }

        reader?.Dispose();
        reader = null;
        open = null;
        AssetBundle = bundle;
        IsDone = true;
        module.Forget(this);
    }
}
