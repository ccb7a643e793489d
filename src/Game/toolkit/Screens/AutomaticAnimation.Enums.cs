public partial class AutomaticAnimation
{
    public enum EventType
    {
        SHOW = 0,
        HIDE = 1,
        IDLE_STATIC = 2,
        IDLE_ANIMATED = 3,
    }

    public enum AnimType
    {
        SCALE = 0,
        SLIDE = 1,
        ROT_SCALE = 2,
        ROTATE = 3,
    }

    /// <summary>
    /// The explicit numbers keep each member's value fixed if the members are reordered; 0, the
    /// enum's default, is also what a new Layer starts with.
    /// </summary>
    public enum LayerType
    {
        BOOL_TOGGLE_DEFAULT_HIDE = 0,
        BOOL_TOGGLE_DEFAULT_SHOW = 1,
        IDLE_ANIMATION = 2,
        RESERVED = 3,
    }
}
