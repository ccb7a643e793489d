/*
 * Creates, finds and destroys game objects that carry a receiver component, indexed by component
 * type and then by name. The GetOrAddNativeProxy overloads end in the one with onCreated, which
 * returns the receiver already indexed or builds a new host under the shared parent. The index and
 * the parent live in one State, reached through States.
 */
using Engine;

namespace Maltrove.Native;

/// <summary>Named receiver objects that native code sends messages to, under one "NativeProxyParent" kept across loads.</summary>
/// <remarks>Main thread only.</remarks>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static readonly EngineLocal<State> States = new(static () => new State());

    public static T GetOrAddNativeProxy<T>(string name)
        where T : Component => GetOrAddNativeProxy<T>(name, null, []);

    public static T GetOrAddNativeProxy<T>(string name, params Type[] furtherKinds)
        where T : Component => GetOrAddNativeProxy<T>(name, null, furtherKinds);

    /// <summary>
    /// The further kinds and onCreated matter only for a new receiver; when one is found under the
    /// name, both are ignored.
    /// </summary>
    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? onCreated, params Type[] furtherKinds)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = States.Value;
        var existing = GetNativeProxy<T>(name);
        if (existing != null)
        {
            return existing;
        }

        // The key is the exact type argument, so a receiver added as a derived type is not found
        // through its base type.
        if (!state.receivers.TryGetValue(typeof(T), out var byName))
        {
            byName = new Dictionary<string, Component>(StringComparer.Ordinal);
            state.receivers[typeof(T)] = byName;
        }

        var host = new GameObject(name);
        // The host is inactive until its components are added and onCreated has run, so the
        // callback can set up the full set before activation.
        host.SetActive(false);
        var receiver = host.AddComponent<T>();
        foreach (var kind in furtherKinds ?? [])
        {
            host.AddComponent(kind);
        }

        host.Transform.SetParent(Parent(state).Transform, false);
        host.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        // Indexed before the callback, so a GetNativeProxy call made inside onCreated already
        // finds this receiver.
        byName[name] = receiver;
        onCreated?.Invoke(receiver, host.GetComponents<Component>());
        host.SetActive(true);
        return receiver;
    }

    public static T? GetNativeProxy<T>(string name)
        where T : Component =>
        States.Value.receivers.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(name, out var receiver) ? receiver as T : null;

    public static void RemoveNativeProxy<T>(string name)
        where T : Component
    {
        if (States.Value.receivers.TryGetValue(typeof(T), out var byName) && byName.Remove(name, out var receiver) && receiver != null)
        {
            // Destroys the whole host, with the further components beside the receiver.
            EngineObject.Destroy(receiver.GameObject);
        }
    }

    private static GameObject Parent(State state)
    {
        if (state.parent == null)
        {
            state.parent = new GameObject(NativeProxyParentName);
            EngineObject.DontDestroyOnLoad(state.parent);
            state.parent.Transform.Position = System.Numerics.Vector3.Zero;
            state.parent.Transform.Rotation = System.Numerics.Quaternion.Identity;
        }

        return state.parent;
    }

    private sealed class State
    {
        public readonly Dictionary<Type, Dictionary<string, Component>> receivers = [];
        public GameObject? parent;
    }
}
