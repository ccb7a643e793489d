using System.Numerics;

public static partial class VisualiserData
{
    /// <summary>Where one instance is drawn: <see cref="worldMatrix"/> times <see cref="localMatrix"/>.</summary>
    public sealed class PositionData
    {
        /// <summary>The model's pose relative to its point.</summary>
        public Matrix4x4 localMatrix = Matrix4x4.Identity;

        /// <summary>The point's pose in the world.</summary>
        public Matrix4x4 worldMatrix = Matrix4x4.Identity;
    }
}
