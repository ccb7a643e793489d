namespace Tolm.Core;

public partial class BaseJoystickControlledPlayerCharacter
{
    public enum MovementMode
    {
        /// <summary>The player turns towards where it moves.</summary>
        FREE = 0,

        /// <summary>The player faces its target, and the movement drives a two-axis animation.</summary>
        TARGETED = 1,
    }
}
