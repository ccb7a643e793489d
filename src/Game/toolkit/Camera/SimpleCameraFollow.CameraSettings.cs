using System.Numerics;

public sealed partial class SimpleCameraFollow
{
    /// <summary>A named set of the camera's settings, applied all at once by <see cref="ApplyPreset"/>.</summary>
    public sealed class CameraSettings
    {
        public string id = "";
        public Vector3 offset;
        public VectorSpace offsetSpace = new();
        public Vector3 lookOffset;
        public VectorSpace lookOffsetSpace = new();
        public float fieldOfView = DefaultFieldOfView;
        public float fieldOfViewChangeSpeed = DefaultFieldOfViewChangeSpeed;
        public bool useFixedUpdate;
        public float speed = DefaultSpeed;
        public float lookSpeed = DefaultLookSpeed;
        public bool freezePosition;
        public bool freezeRotation;
    }
}
