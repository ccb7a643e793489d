using Engine;

/// <summary>The points the hands are pinned to by <see cref="IKHands"/>; set on the object.</summary>
public sealed class IKHandPositions : Component
{
    public Transform? attachLeft;

    public Transform? attachRight;
}
