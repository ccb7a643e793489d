using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = AbsScale(scale);
        var r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        return Place(new ColliderSphereShape(this, r), position, rotation, scale, Quaternion.Identity);
    }
}
