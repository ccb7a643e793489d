namespace Engine;

/// <summary>Turns camera passes into pixels: Raylib in a window, nothing (but a record) in headless runs.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Draws a whole frame: passes into textures and to the screen, then the overlays.</summary>
    void RenderFrame(RenderFrame frame);

    /// <summary>Draws one pass now, outside the frame (a camera rendered on demand).</summary>
    void RenderPass(CameraPass pass);

    /// <summary>Copies pixels of a render texture (or the screen, for nothing) into a CPU texture.</summary>
    void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY);

    void Release(RenderTexture texture);

    void ResizeScreen(int width, int height);
}
