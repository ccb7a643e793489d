/*
 * Answers ray casts, sphere casts and sphere overlaps on demand. Solid colliders are found through
 * Jitter's dynamic tree, while triggers, whose shapes are not in that tree, are tested one by one
 * from the triggers list. Both casts first go through CheckCast, which gives the direction unit
 * length so that Jitter's lambda can be read as a distance. The layer mask reaches the tree's
 * filters through a field and the overlap test reuses scratch collections, so one query has to
 * finish before another begins on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Casts and overlap tests against the world as the last step left it (a collider enabled since then is seen
/// at once). Solid colliders of every kind are seen; triggers only when asked; a collider that contains the
/// start of a ray or cast is not hit.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Collider> queryFound = [];
    /// <summary>
    /// The filters are built on first use and kept, so later casts create no new delegates. The
    /// pre-filters read queryMask when they are called, which lets one delegate serve every mask.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    private int queryMask;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        hit = default;
        if (!CheckCast(ref direction, maxDistance))
        {
            return false;
        }

        // Set before either pass, since the cached filter and RaycastTriggers both read it.
        queryMask = layerMask;
        rayPre ??= proxy => proxy is IColliderShape s && InMask(s.Owner);
        // A result with lambda 0 and a zero normal comes from a ray that starts inside the shape,
        // so it is refused.
        rayPost ??= static result => result.Lambda > 0 || result.Normal != JVector.Zero;
        var found = world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        if (found && proxy is IColliderShape shape)
        {
            hit = new RaycastHit { Point = origin + (direction * lambda), Normal = normal, Distance = lambda, Collider = shape.Owner };
        }
        else
        {
            found = false;
        }

        if (queryTriggers == QueryTriggerInteraction.Collide)
        {
            // A solid hit at 5 caps the trigger search at 5, so only a nearer trigger replaces it
            // and a tie keeps the solid.
            found |= RaycastTriggers(origin, direction, found ? hit.Distance : maxDistance, ref hit);
        }

        return found;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        if (!CheckCast(ref direction, maxDistance))
        {
            return false;
        }

        queryMask = layerMask;
        sweepPre ??= proxy => proxy is IColliderShape s && InMask(s.Owner);
        sweepPost ??= static result => result.Normal != JVector.Zero;
        JVector start = origin;
        JVector dir = direction;
        if (!world.DynamicTree.SweepCastSphere(radius, start, dir, maxDistance, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }

        Vector3 n = normal;
        // The normal is made to face back along the cast: for a cast along +X, (1, 0, 0) becomes
        // (-1, 0, 0).
        if (Vector3.Dot(n, direction) > 0)
        {
            n = -n;
        }

        hit = new RaycastHit { Point = pointB, Normal = Vector3.Normalize(n), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the sphere, each once.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        results.Clear();
        queryFound.Clear();
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        JVector center = position;
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        proxies.Clear();
        world.DynamicTree.Query(proxies, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in proxies)
        {
            // A collider can own several shapes, so one already found is skipped. It is marked
            // only once the exact test passes, which leaves its other shapes to be tried when the
            // first one misses.
            if (proxy is RigidBodyShape { RigidBody: { } body } shape && proxy is IColliderShape { Owner: var owner }
                && (layerMask & (1 << owner.CachedLayer)) != 0 && !queryFound.Contains(owner)
                && NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, center, body.Position))
            {
                queryFound.Add(owner);
                results.Add(owner);
            }
        }

        if (queryTriggers == QueryTriggerInteraction.Collide)
        {
            foreach (var trigger in triggers)
            {
                // A trigger is tested by its single shape and is listed once, so no duplicate
                // check is needed. Its pose comes from the transform because no body carries it.
                if ((layerMask & (1 << trigger.CachedLayer)) != 0
                    && NarrowPhase.Overlap(sphere, trigger.Shapes[0], identity, (JQuaternion)trigger.Transform.Rotation, center, (JVector)trigger.Transform.Position))
                {
                    results.Add(trigger);
                }
            }
        }

        queryFound.Clear();
        return results.Count;
    }

    /// <summary>
    /// Normalizes the direction in place, and returns false when it is NaN or too short to have
    /// one, which the casts report as a miss; a negative distance throws instead. For example, (0,
    /// 3, 4) has length 5 and becomes (0, 0.6, 0.8).
    /// </summary>
    private static bool CheckCast(ref Vector3 direction, float maxDistance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxDistance);
        var length = direction.Length();
        if (length < 1e-12f || float.IsNaN(length))
        {
            return false;
        }

        direction /= length;
        return true;
    }

    /// <summary>
    /// Layer n is bit n of the mask, so a collider on layer 3 passes when the mask contains 8.
    /// </summary>
    private bool InMask(Collider c) => (queryMask & (1 << c.CachedLayer)) != 0;

    private bool RaycastTriggers(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        var found = false;
        JVector o = origin;
        JVector d = direction;
        foreach (var trigger in triggers)
        {
            if ((queryMask & (1 << trigger.CachedLayer)) == 0)
            {
                continue;
            }

            JQuaternion orientation = trigger.Transform.Rotation;
            JVector position = trigger.Transform.Position;
            if (NarrowPhase.RayCast(trigger.Shapes[0], orientation, position, o, d, out var lambda, out var normal)
                && lambda > 0 && lambda < maxDistance)
            {
                // Lowering the limit makes the nearest trigger win in any list order: from a limit
                // of 10, hits at 7, 3 and 4 are taken, taken and refused.
                maxDistance = lambda;
                hit = new RaycastHit { Point = origin + (direction * lambda), Normal = normal, Distance = lambda, Collider = trigger };
                found = true;
            }
        }

        return found;
    }
}
