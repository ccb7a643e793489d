using System.Numerics;
using Engine;

public sealed partial class SimpleTransformReset
{
    /// <summary>A transform's parent and local pose at one moment, to be restored later. Scale is not kept.</summary>
    public sealed class SavedTransform
    {
        public Transform? parent;
        public Vector3 position;
        public Quaternion rotation;
        public Transform transform;

        public SavedTransform(Transform t)
        {
            ArgumentNullException.ThrowIfNull(t);
            transform = t;
            parent = t.Parent;
            position = t.LocalPosition;
            rotation = t.LocalRotation;
        }

        /// <summary>Back under the saved parent with the saved local pose. Does nothing once the transform is gone.</summary>
        public void Restore()
        {
            if (!Reparent())
            {
                return;
            }

            transform.SetLocalPositionAndRotation(position, rotation);
        }

        /// <summary>
        /// Back under the saved parent at once, then flying to the saved local pose along an arc <paramref name="height"/>
        /// high at its middle, eased smoothly, over <paramref name="time"/> seconds of scaled frame time.
        /// </summary>
        public void AnimatedRestore(Action? callback = null, float time = 1f, float height = 12f)
        {
            if (!Reparent())
            {
                callback?.Invoke();
                return;
            }

            SimpleAnimation.AnimateLocalPositionRotationHeightCurve(time, transform, position, rotation, height, callback, SimpleAnimation.TimeStep.SMOOTH);
        }

        // A saved parent that has since been destroyed cannot take the object back: it goes to the root instead,
        // rather than into a hierarchy that no longer exists.
        private bool Reparent()
        {
            if (!transform)
            {
                return false;
            }

            transform.SetParent(parent ? parent : null, true);
            return true;
        }
    }
}
