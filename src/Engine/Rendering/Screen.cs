namespace Engine;

/// <summary>The size of the screen (the window's drawing area) in pixels; headless runs have a fixed size.</summary>
public static class Screen
{
    public static int Width => RenderModule.Current.ScreenWidth;

    public static int Height => RenderModule.Current.ScreenHeight;

    /// <summary>Resizes the window, or the headless screen.</summary>
    public static void SetResolution(int width, int height) => RenderModule.Current.RequestScreenSize(width, height);
}
