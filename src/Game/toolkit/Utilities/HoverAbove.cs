using System.Numerics;
using Engine;

/// <summary>
/// Keeps the offset from another object that it had before its first frame, and optionally its world rotation too,
/// late in every frame, after the other object has moved.
/// </summary>
public sealed class HoverAbove : Behaviour
{
    /// <summary>The object to follow; set on the scene object.</summary>
    public Transform? hoverTransform;

    /// <summary>Whether the world rotation stays as it was before the first frame; set on the scene object.</summary>
    public bool keepOrientation = true;

    public Vector3 positionOffset;
    public Quaternion orientation = Quaternion.Identity;

    protected override void Start()
    {
        orientation = Transform.Rotation;
        if (hoverTransform)
        {
            positionOffset = Transform.Position - hoverTransform!.Position;
        }
    }

    protected override void LateUpdate()
    {
        // With nothing (left) to follow it stays where it is.
        if (!hoverTransform)
        {
            return;
        }

        Transform.Position = hoverTransform!.Position + positionOffset;
        if (keepOrientation)
        {
            Transform.Rotation = orientation;
        }
    }
}
