using System.Numerics;

public sealed partial class TransferAnimation
{
    /// <summary>The pose of the model relative to its flying point.</summary>
    public struct PositionRotationScale
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;

        public PositionRotationScale(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            this.position = position;
            this.rotation = rotation;
            this.scale = scale;
        }
    }
}
