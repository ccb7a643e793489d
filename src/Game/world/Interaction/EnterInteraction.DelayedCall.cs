using Engine;

public partial class EnterInteraction
{
    /// <summary>A trigger entry held back during the zone's first frames: the owner found above the collider, and the collider.</summary>
    public record DelayedCall(Component item, Collider other);
}
