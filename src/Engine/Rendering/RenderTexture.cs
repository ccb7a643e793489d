namespace Engine;

/// <summary>
/// A texture cameras draw into (<see cref="Camera.TargetTexture"/>); read it back with <see cref="Texture2D.ReadPixels"/>
/// while it is <see cref="Active"/>. The GPU side is made on first use and freed by <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : DataAsset
{
    private static readonly EngineLocal<RenderTexture?> ActiveTexture = new();

    [SerializeField]
    private int width;
    [SerializeField]
    private int height;
    [SerializeField]
    private int depth;
    [SerializeField]
    private FilterMode filterMode = FilterMode.Bilinear;

    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = "RenderTexture";
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    /// <summary>The texture <see cref="Texture2D.ReadPixels"/> reads from; nothing means the screen.</summary>
    public static RenderTexture? Active
    {
        get => ActiveTexture.Value;
        set => ActiveTexture.Value = value;
    }

    public int Width => width;

    public int Height => height;

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth => depth;

    public FilterMode FilterMode
    {
        get => filterMode;
        set => filterMode = value;
    }

    /// <summary>The backend's handle once made.</summary>
    internal object? Native { get; set; }

    public bool IsCreated() => Native is not null;

    /// <summary>Frees the GPU side; the texture is made again if a camera draws into it later.</summary>
    public void Release()
    {
        if (Native is not null)
        {
            RenderModule.Current.Backend.Release(this);
        }
    }

    protected internal override void OnDestroy() => Release();
}
