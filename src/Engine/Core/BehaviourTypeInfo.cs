/*
 * Finds by reflection which loop calls a behaviour type overrides and caches the answer in one
 * immutable instance per type, which Of hands out.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which life-cycle calls a behaviour type overrides, worked out once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasStart = Overrides(type, "Start");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFocus = Overrides(type, "OnApplicationFocus", typeof(bool));
        HasPause = Overrides(type, "OnApplicationPause", typeof(bool));
        HasQuit = Overrides(type, "OnApplicationQuit");
    }

    public bool HasStart { get; }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFocus { get; }

    public bool HasPause { get; }

    public bool HasQuit { get; }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but one is stored and returned to
    /// them all.
    /// </summary>
    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    /// <summary>True when a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the call.</summary>
    public static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // The lookup finds the most derived declaration, inherited ones included. If Door
        // overrides Update and Trap derives from Door without overriding it, Trap's method is
        // declared by Door, so the result is true.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
