using System.Collections.Concurrent;

namespace Engine;

/// <summary>Which contact and trigger calls a behaviour type overrides, worked out once per type.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static bool Has(Behaviour behaviour, PhysicsEventKind kind)
    {
        var flags = behaviour.PhysicsCallbackFlags;
        if (flags < 0)
        {
            flags = behaviour.PhysicsCallbackFlags = Cache.GetOrAdd(behaviour.GetType(), Find);
        }

        return (flags & (1 << (int)kind)) != 0;
    }

    /// <summary>True when a live behaviour on the object takes the call.</summary>
    public static bool AnyListener(GameObject go, PhysicsEventKind kind)
    {
        // Indexed: the list is typed as an interface, whose enumerator would be boxed on every call.
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Live: true } b && Has(b, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static int Find(Type type)
    {
        var flags = 0;
        Mark(ref flags, type, PhysicsEventKind.CollisionEnter, "OnCollisionEnter", typeof(Collision));
        Mark(ref flags, type, PhysicsEventKind.CollisionStay, "OnCollisionStay", typeof(Collision));
        Mark(ref flags, type, PhysicsEventKind.CollisionExit, "OnCollisionExit", typeof(Collision));
        Mark(ref flags, type, PhysicsEventKind.TriggerEnter, "OnTriggerEnter", typeof(Collider));
        Mark(ref flags, type, PhysicsEventKind.TriggerStay, "OnTriggerStay", typeof(Collider));
        Mark(ref flags, type, PhysicsEventKind.TriggerExit, "OnTriggerExit", typeof(Collider));
        return flags;
    }

    private static void Mark(ref int flags, Type type, PhysicsEventKind kind, string name, Type parameter)
    {
        if (BehaviourTypeInfo.Overrides(type, name, parameter))
        {
            flags |= 1 << (int)kind;
        }
    }
}
