using System.Numerics;
using Engine;

public sealed partial class SimpleCameraFollow
{
    /// <summary>The axes of an offset: the horizontal components along the world's or the target's axes, the vertical one likewise.</summary>
    public sealed class VectorSpace
    {
        public Space xzAxis = Space.Global;
        public Space yAxis = Space.Global;

        /// <summary>A copy, so that a camera and a preset never share one.</summary>
        public VectorSpace Clone() => new() { xzAxis = xzAxis, yAxis = yAxis };

        /// <summary>The point at <paramref name="offset"/> from <paramref name="t"/>; <paramref name="t"/> is never changed.</summary>
        public Vector3 GetOffset(Transform t, Vector3 offset)
        {
            ArgumentNullException.ThrowIfNull(t);
            var origin = t.Position;
            var point = xzAxis == Space.Global
                ? new Vector3(origin.X + offset.X, origin.Y, origin.Z + offset.Z)
                : origin + (offset.X * t.Right) + (offset.Z * t.Forward);
            return point + (offset.Y * (yAxis == Space.Global ? Vector3.UnitY : t.Up));
        }
    }
}
