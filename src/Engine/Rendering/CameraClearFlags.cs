namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor = 0,

    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
