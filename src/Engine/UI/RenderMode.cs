namespace Engine;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels scaled by the canvas's scale factor.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A rectangle in the world, seen through a camera; still drawn over the 3D scene, without depth.</summary>
    WorldSpace = 2,
}
