using System.Numerics;

namespace Engine;

/// <summary>
/// A transform's world pose at the end of the last two physics steps, and the change that takes its exact pose to
/// the drawn one in the current frame (for everything drawn under it).
/// </summary>
internal struct DrawnPose
{
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The transform version when the later pose was taken; a move since then is drawn as it is.</summary>
    public int Version;

    /// <summary>The physics step the later pose belongs to (counted from 1), and whether the earlier one is the step before.</summary>
    public long Step;
    public bool HasPrevious;

    /// <summary>Moved outside physics steps since the later pose was taken (cameras, which no step writes).</summary>
    public bool MovedBetweenSteps;

    /// <summary>The body drawing follows for this one (the next non-kinematic one up), and the pass it was found for.</summary>
    public Rigidbody? Follows;
    public int FollowsPass;

    /// <summary>The nearest body above this one's transform, and the hierarchy and body changes it was looked for at.</summary>
    public Rigidbody? Above;
    public bool HasAbove;
    public int AboveHierarchy;
    public int AboveBodies;

    /// <summary>The frame the blend below was made for, and the blend: exact world matrix times it gives the drawn one.</summary>
    public int BlendFrame;
    public Matrix4x4 Blend;

    /// <summary>Takes the pose at the end of a physics step; a pose that skipped a step, or was moved by hand since the last one, starts afresh.</summary>
    public void Record(Transform transform, long step, bool continuous)
    {
        var position = transform.Position;
        var rotation = transform.Rotation;
        HasPrevious = continuous && Step != 0 && Step == step - 1;
        PreviousPosition = HasPrevious ? Position : position;
        PreviousRotation = HasPrevious ? Rotation : rotation;
        Position = position;
        Rotation = rotation;
        Version = transform.Version;
        Step = step;
    }

    /// <summary>
    /// Whether the transform is drawn between its last two step poses in this frame: its latest pose is from the
    /// latest step, it has not moved since, and it did move over that step. Sets <see cref="Blend"/> when so.
    /// </summary>
    public bool Blends(Transform transform, long latestStep, float alpha, int frame)
    {
        if (BlendFrame == frame)
        {
            return true;
        }

        if (!HasPrevious || Step != latestStep || transform.Version != Version
            || (PreviousPosition == Position && PreviousRotation == Rotation))
        {
            return false;
        }

        var position = Vector3.Lerp(PreviousPosition, Position, alpha);
        var rotation = Quaternion.Slerp(PreviousRotation, Rotation, alpha);
        Blend = Matrix4x4.CreateTranslation(-Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation))
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(position);
        BlendFrame = frame;
        return true;
    }

    /// <summary>The drawn world pose, once <see cref="Blends"/> said so this frame.</summary>
    public readonly (Vector3 Position, Quaternion Rotation) Blended(float alpha) =>
        (Vector3.Lerp(PreviousPosition, Position, alpha), Quaternion.Slerp(PreviousRotation, Rotation, alpha));
}
