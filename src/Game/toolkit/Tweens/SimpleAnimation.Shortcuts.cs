using System.Numerics;
using Engine;

public sealed partial class SimpleAnimation
{
    /// <summary>Height of the arc shortcuts' curve above the straight line at its middle, unless told otherwise.</summary>
    public const float DefaultArcHeight = 1.5f;

    // Every shortcut reads its start pose when called and skips the frames in which its transform or live target is
    // gone (destroyed, or never set); the tween still runs to its end and its completion still runs.

    public static Animation AnimatePosition(float time, Transform t, Vector3 to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.Position = Lerp(start, to, s);
            }
        }, onComplete, tag);
    }

    /// <summary>Towards <paramref name="to"/>'s world position, read again every frame.</summary>
    public static Animation AnimatePosition(float time, Transform t, Transform to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t && to)
            {
                t.Position = Lerp(start, to.Position, s);
            }
        }, onComplete, tag);
    }

    public static Animation AnimateLocalPosition(float time, Transform t, Vector3 to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = LocalPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.LocalPosition = Lerp(start, to, s);
            }
        }, onComplete, tag);
    }

    public static Animation AnimateRotation(float time, Transform t, Quaternion to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.Rotation = Slerp(start, to, s);
            }
        }, onComplete, tag);
    }

    /// <summary>Towards <paramref name="to"/>'s world rotation, read again every frame.</summary>
    public static Animation AnimateRotation(float time, Transform t, Transform to, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t && to)
            {
                t.Rotation = Slerp(start, to.Rotation, s);
            }
        }, onComplete, tag);
    }

    public static Animation AnimatePositionRotation(float time, Transform t, Vector3 toPos, Quaternion toRot, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var startPos = WorldPosition(t);
        var startRot = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.SetPositionAndRotation(Lerp(startPos, toPos, s), Slerp(startRot, toRot, s));
            }
        }, onComplete, tag);
    }

    /// <summary>Towards <paramref name="toPos"/>'s world position, read again every frame.</summary>
    public static Animation AnimatePositionRotation(float time, Transform t, Transform toPos, Quaternion toRot, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var startPos = WorldPosition(t);
        var startRot = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t && toPos)
            {
                t.SetPositionAndRotation(Lerp(startPos, toPos.Position, s), Slerp(startRot, toRot, s));
            }
        }, onComplete, tag);
    }

    /// <summary>Along an arc that rises <paramref name="height"/> above the straight line at its middle.</summary>
    public static Animation AnimatePositionHeightCurve(float time, Transform t, Vector3 to, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.Position = Arc(start, to, s, height);
            }
        }, onComplete, tag);
    }

    /// <summary>Along an arc towards <paramref name="to"/>'s world position, read again every frame.</summary>
    public static Animation AnimatePositionHeightCurve(float time, Transform t, Transform to, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = WorldPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t && to)
            {
                t.Position = Arc(start, to.Position, s, height);
            }
        }, onComplete, tag);
    }

    /// <summary>Along an arc in the parent's space, so the rise follows the parent's up axis.</summary>
    public static Animation AnimateLocalPositionHeightCurve(float time, Transform t, Vector3 to, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = LocalPosition(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.LocalPosition = Arc(start, to, s, height);
            }
        }, onComplete, tag);
    }

    /// <summary>Along an arc towards <paramref name="toPos"/>'s world position, read again every frame, turning to <paramref name="toRot"/>.</summary>
    public static Animation AnimatePositionRotationHeightCurve(float time, Transform t, Transform toPos, Quaternion toRot, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var startPos = WorldPosition(t);
        var startRot = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t && toPos)
            {
                t.SetPositionAndRotation(Arc(startPos, toPos.Position, s, height), Slerp(startRot, toRot, s));
            }
        }, onComplete, tag);
    }

    public static Animation AnimatePositionRotationHeightCurve(float time, Transform t, Vector3 toPos, Quaternion toRot, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var startPos = WorldPosition(t);
        var startRot = WorldRotation(t);
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.SetPositionAndRotation(Arc(startPos, toPos, s, height), Slerp(startRot, toRot, s));
            }
        }, onComplete, tag);
    }

    public static Animation AnimateLocalPositionRotationHeightCurve(float time, Transform t, Vector3 toPos, Quaternion toRot, float height = DefaultArcHeight, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var startPos = LocalPosition(t);
        var startRot = t ? t.LocalRotation : Quaternion.Identity;
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.SetLocalPositionAndRotation(Arc(startPos, toPos, s, height), Slerp(startRot, toRot, s));
            }
        }, onComplete, tag);
    }

    /// <summary>Grows the local scale from 0 to 1, whatever the scale at the start.</summary>
    public static Animation AnimateLocalScaleTo1(float time, Transform t, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null) =>
        Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.LocalScale = new Vector3(s, s, s);
            }
        }, onComplete, tag);

    /// <summary>Shrinks the local scale from the start scale to 0.</summary>
    public static Animation AnimateLocalScaleTo0(float time, Transform t, Action? onComplete = null, TimeStep timeStep = TimeStep.LINEAR, string? tag = null)
    {
        var start = t ? t.LocalScale : Vector3.One;
        return Animate(time, 0f, timeStep, s =>
        {
            if (t)
            {
                t.LocalScale = start * (1f - s);
            }
        }, onComplete, tag);
    }

    /// <summary>The straight line from <paramref name="start"/> to <paramref name="end"/> lifted by a sine arc, 0 at both ends and <paramref name="height"/> at s = 0.5.</summary>
    internal static Vector3 Arc(Vector3 start, Vector3 end, float s, float height) =>
        Lerp(start, end, s) + (Vector3.UnitY * (MathF.Sin(s * MathF.PI) * height));

    internal static Vector3 Lerp(Vector3 start, Vector3 end, float s) => Vector3.Lerp(start, end, Mathf.Clamp01(s));

    internal static Quaternion Slerp(Quaternion start, Quaternion end, float s) => Quaternion.Slerp(start, end, Mathf.Clamp01(s));

    private static Vector3 WorldPosition(Transform t) => t ? t.Position : Vector3.Zero;

    private static Vector3 LocalPosition(Transform t) => t ? t.LocalPosition : Vector3.Zero;

    private static Quaternion WorldRotation(Transform t) => t ? t.Rotation : Quaternion.Identity;
}
