/*
 * Builds a box shape from a size and the object's scale, rebuilding it on a size change while
 * registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> in the object's local space, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Each axis is held to at least 1e-4, so size (1, 0, 2) at scale 1 becomes (1, 0.0001, 2).
        var extent = Vector3.Max(size * AbsScale(scale), new Vector3(1e-4f));
        return Place(new ColliderBoxShape(this, extent), position, rotation, scale, Quaternion.Identity);
    }
}
