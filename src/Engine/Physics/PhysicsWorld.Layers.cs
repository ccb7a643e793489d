using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The layer matrix: which layers collide, the tree and broad-phase filters that apply it (with joined bodies
/// kept apart), and the pairs looked for again when a change lets more of them meet.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly uint[] layerMasks = new uint[32];
    private bool candidatesStale;
    private readonly List<RigidBodyShape> staleShapes = [];
    private Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> treeFilter = null!;

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Sets whether the two layers pass through each other; contacts already made between them end.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }

        if (!ignore)
        {
            candidatesStale = true;
        }

        EndFilteredPairs();
        WakeAll();
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerMasks[layer]);
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if ((layerMasks[a.CachedLayer] & (1u << b.CachedLayer)) == 0)
        {
            return false;
        }

        var ra = a.Owner;
        var rb = b.Owner;
        return ReferenceEquals(ra, null) || ReferenceEquals(rb, null) || ra.IgnoredPairCount == 0 || rb.IgnoredPairCount == 0
            || !ignoredPairs.ContainsKey(PairKey(ra.Body!, rb.Body!));
    }

    /// <summary>
    /// The tree's own pair filter, read when a shape enters the tree or outgrows its box: other bodies, not both
    /// static, layers and joints permitting. The broad-phase filter still decides on every step.
    /// </summary>
    private bool MayEverCollide(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
        {
            return true;
        }

        if (ReferenceEquals(a, b) || (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static))
        {
            return false;
        }

        return proxyA is not IColliderShape ca || proxyB is not IColliderShape cb || ShouldCollide(ca.Owner, cb.Owner);
    }

    /// <summary>
    /// The tree only asks its filter when a shape enters or outgrows its box: when the filter lets more pairs through
    /// (a layer or matrix change, a joint gone), the pairs it held back until then are looked for again.
    /// </summary>
    /// <remarks>
    /// A matrix change looks again for every pair (setting the filter builds the whole pair set anew). A collider's
    /// new layer or a joint gone only concerns its own shapes: each goes through the tree once more, which finds its
    /// pairs and leaves its box as it was, since the box depends only on the pose it was last taken at (unless the
    /// body sweeps its box for continuous collision, when the whole set is built instead).
    /// </remarks>
    private void RefreshCandidates()
    {
        var tree = world.DynamicTree;
        if (!candidatesStale)
        {
            foreach (var shape in staleShapes)
            {
                if (tree.Proxies.Contains(shape) && shape.RigidBody is { EnableCcd: true })
                {
                    candidatesStale = true;
                    break;
                }
            }
        }

        if (candidatesStale)
        {
            candidatesStale = false;
            staleShapes.Clear();
            tree.Filter = treeFilter;
            return;
        }

        foreach (var shape in staleShapes)
        {
            if (tree.Proxies.Contains(shape))
            {
                tree.Update(shape);
            }
        }

        staleShapes.Clear();
    }

    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    private void OnLayerChanged(GameObject go)
    {
        var changed = false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true } c && c.CachedLayer != go.Layer)
            {
                if ((layerMasks[go.Layer] & ~layerMasks[c.CachedLayer]) != 0 && c.TriggerIndex < 0)
                {
                    staleShapes.AddRange(c.Shapes);
                }

                c.CachedLayer = go.Layer;
                c.Body?.SetActivationState(true);
                changed = true;
            }
        }

        if (changed)
        {
            EndFilteredPairs();
        }
    }

    private sealed class LayerFilter(PhysicsWorld owner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not IColliderShape a || proxyB is not IColliderShape b || owner.ShouldCollide(a.Owner, b.Owner);
    }
}
