/*
 * Keeps the list of triggers and, for each, the colliders found inside it, and turns changes in
 * that set into enter, stay and exit events. UpdateTriggers runs once per fixed step, after the
 * poses are written back and before events are dispatched. When a collider leaves the world,
 * ExitTriggersOf has to run before RemoveTrigger, because it reads the overlap state that
 * RemoveTrigger discards.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Jitter has no triggers. A trigger is a shape outside the simulation: after each step its overlaps are found
/// with a broad-phase query and an exact test, and diffed against the last step's. This runs after the step,
/// not in the fixed-step calls, so it sees where the bodies ended up.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<Collider, TriggerOverlaps> overlaps = [];
    private readonly List<IDynamicTreeProxy> proxies = [];

    private void AddTrigger(Collider c)
    {
        // TriggerIndex is the trigger's position in the list, and a value of 0 or more is also
        // what marks a collider as a trigger.
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        overlaps[c] = new TriggerOverlaps();
    }

    private void RemoveTrigger(Collider c)
    {
        triggers.RemoveAt(c.TriggerIndex);
        // Later triggers moved down one place, so they are renumbered: removing index 1 of four
        // turns 2 and 3 into 1 and 2.
        for (var i = c.TriggerIndex; i < triggers.Count; i++)
        {
            triggers[i].TriggerIndex = i;
        }

        c.TriggerIndex = -1;
        overlaps.Remove(c);
    }

    /// <summary>A leaving trigger reports exit for all inside it; a leaving collider exits every trigger it was in.</summary>
    private void ExitTriggersOf(Collider c)
    {
        if (c.TriggerIndex >= 0 && overlaps.TryGetValue(c, out var own))
        {
            foreach (var other in own.Inside)
            {
                QueueTrigger(PhysicsEventKind.TriggerExit, c, other);
            }

            own.Inside.Clear();
            own.InsideSet.Clear();
        }

        foreach (var trigger in triggers)
        {
            var state = overlaps[trigger];
            // The set answers cheaply whether the collider was inside, so the list is searched
            // only when it was.
            if (state.InsideSet.Remove(c))
            {
                state.Inside.Remove(c);
                QueueTrigger(PhysicsEventKind.TriggerExit, trigger, c);
            }
        }
    }

    private void UpdateTriggers()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            UpdateTrigger(triggers[i], overlaps[triggers[i]]);
        }
    }

    private void UpdateTrigger(Collider trigger, TriggerOverlaps state)
    {
        var t = trigger.Transform;
        JVector position = t.Position;
        JQuaternion orientation = t.Rotation;
        var shape = trigger.Shapes[0];
        shape.CalculateBoundingBox(orientation, position, out var box);
        proxies.Clear();
        world.DynamicTree.Query(proxies, box);
        foreach (var proxy in proxies)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } body } other || proxy is not IColliderShape { Owner: var collider })
            {
                continue;
            }

            // Skips a collider already found through another shape, one riding on the trigger's
            // own body, pairs where neither side is a mover, and layers that don't collide. The
            // null check keeps two colliders without an owner from counting as sharing one.
            if (state.NextSet.Contains(collider) || !collider.Registered
                || (!ReferenceEquals(trigger.Owner, null) && ReferenceEquals(collider.Owner, trigger.Owner))
                || (!trigger.IsMover && !collider.IsMover)
                || !LayersCollide(trigger.CachedLayer, collider.CachedLayer))
            {
                continue;
            }

            if (NarrowPhase.Overlap(shape, other, orientation, body.Orientation, position, body.Position))
            {
                state.NextSet.Add(collider);
                state.Next.Add(collider);
            }
        }

        // Exits are queued before stays and enters: with A and B inside before and B and C now, A
        // exits, B stays and C enters.
        foreach (var collider in state.Inside)
        {
            if (!state.NextSet.Contains(collider))
            {
                QueueTrigger(PhysicsEventKind.TriggerExit, trigger, collider);
            }
        }

        foreach (var collider in state.Next)
        {
            QueueTrigger(state.InsideSet.Contains(collider) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, trigger, collider);
        }

        // Swapped last, since both loops above still compare the old set with the new one.
        state.Swap();
    }

    /// <summary>
    /// Queues one event for each side, so both game objects hear of the overlap, each with the
    /// other's collider.
    /// </summary>
    private void QueueTrigger(PhysicsEventKind kind, Collider trigger, Collider other)
    {
        events.Add(new PhysicsEvent(kind, trigger.GameObject, null, other));
        events.Add(new PhysicsEvent(kind, other.GameObject, null, trigger));
    }
}
