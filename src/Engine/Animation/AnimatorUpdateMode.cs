namespace Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stands still while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled frame time: plays on while the game is slowed or stopped, as menus do.</summary>
    UnscaledTime,
}
