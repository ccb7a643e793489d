namespace Engine;

/// <summary>
/// Draws in screen space after every camera of the frame (UI, debug text). Drawers run lowest
/// <see cref="OverlayOrder"/> first, so later ones draw on top.
/// </summary>
public interface IOverlayDrawer
{
    int OverlayOrder { get; }

    void DrawOverlay(OverlayCanvas canvas);
}
