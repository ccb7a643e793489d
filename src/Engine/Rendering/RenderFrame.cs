namespace Engine;

/// <summary>Everything drawn in one frame: the camera passes in drawing order, then the overlays.</summary>
public sealed class RenderFrame
{
    private readonly List<CameraPass> pool = [];

    public int FrameCount { get; internal set; }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public List<CameraPass> Passes { get; } = [];

    /// <summary>The overlay drawers, lowest order first, drawn after every camera.</summary>
    public List<IOverlayDrawer> Overlays { get; } = [];

    internal CameraPass NextPass()
    {
        if (Passes.Count == pool.Count)
        {
            pool.Add(new CameraPass());
        }

        var pass = pool[Passes.Count];
        pass.Clear();
        Passes.Add(pass);
        return pass;
    }

    internal void Reset()
    {
        Passes.Clear();
        Overlays.Clear();
    }
}
