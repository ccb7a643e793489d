namespace Engine;

/// <summary>Which clock a video plays on.</summary>
public enum VideoTimeUpdateMode
{
    /// <summary>Scaled game time: a video stands still at time scale 0.</summary>
    GameTime = 0,

    /// <summary>Unscaled frame time: a video plays on while the game is paused by its time scale.</summary>
    UnscaledGameTime = 1,
}
