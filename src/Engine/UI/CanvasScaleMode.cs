namespace Engine;

/// <summary>How a screen-space canvas turns canvas units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The reference resolution fills the screen, matching its width, its height or a blend of both.</summary>
    ScaleWithScreenSize = 1,
}
