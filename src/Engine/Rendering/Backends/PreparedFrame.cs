namespace Engine;

/// <summary>
/// One frame as the GL side draws it: uploads resolved to GPU handles, materials to their colours and textures, and the
/// points, particles, texts and overlay calls copied. Nothing in it refers back to a game object, so it can be drawn
/// while the game changes those objects for the next frame. Kept and refilled from one frame to the next.
/// </summary>
internal sealed class PreparedFrame
{
    private readonly List<PreparedPass> pool = [];

    public List<PreparedPass> Passes { get; } = [];

    public List<OverlayCall> Overlays { get; } = [];

    /// <summary>The characters of the overlay texts, which <see cref="OverlayCall"/> points into.</summary>
    public CharPool OverlayText { get; } = new();

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The texture the screen goes into just before it is shown, if any.</summary>
    public Texture2D? Capture { get; set; }

    public void Clear()
    {
        Passes.Clear();
        Overlays.Clear();
        OverlayText.Clear();
        Capture = null;
    }

    public PreparedPass NextPass()
    {
        if (Passes.Count == pool.Count)
        {
            pool.Add(new PreparedPass());
        }

        var pass = pool[Passes.Count];
        pass.Clear();
        Passes.Add(pass);
        return pass;
    }
}
