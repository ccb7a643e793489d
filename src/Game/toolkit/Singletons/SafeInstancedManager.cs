using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Singleton base of the manager kind: a service that must always be there. The one live object of the type in the
/// loaded scenes becomes the instance; when there is none, one is created on first use and kept across scene loads.
/// </summary>
/// <remarks>
/// Main thread only. The instance is kept per engine, so parallel tests with separate engines never share it.
/// A found instance lives and dies with its scene; a created one lives for the run.
/// </remarks>
public abstract class SafeInstancedManager<T> : Behaviour
    where T : SafeInstancedManager<T>
{
    private static readonly EngineLocal<T?> _instance = new();

    // The instance reached last, in whichever engine. A lookup that finds it belongs to the current engine and alive
    // skips the engine's slot array; parallel engines on other threads share it, so it is checked, never trusted.
    private static T? last;
    private GameEngine? owner;

    public static T instance
    {
        get => InstanceIn(GameEngine.RequireCurrent());
        set
        {
            _instance.Value = value;
            last = null;
        }
    }

    /// <summary>As <see cref="instance"/>, for a per-frame service's own calls that have the current engine at hand already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static T InstanceIn(GameEngine engine)
    {
        var cached = last;
        return !ReferenceEquals(cached, null) && ReferenceEquals(cached.owner, engine) && !cached.IsDestroyed ? cached : Find(engine);
    }

    private static T Find(GameEngine engine)
    {
        var current = _instance.Get(engine);
        if (!current)
        {
            current = FindOrCreate();
        }

        current.owner = engine;
        last = current;
        return current;
    }

    private static T FindOrCreate()
    {
        T current;
        var name = typeof(T).Name;
        var found = FindObjectsOfType<T>();
        if (found.Length == 1)
        {
            current = found[0];
            current.GameObject.Name = name;
            _instance.Value = current;
            return current;
        }

        if (found.Length > 1)
        {
            Debug.LogError("Class " + name + " exists multiple times in violation of singleton pattern. Destroying all copies");
            foreach (var copy in found)
            {
                Destroy(copy.GameObject);
            }
        }

        var owner = new GameObject(name);
        current = owner.AddComponent<T>();
        _instance.Value = current;
        DontDestroyOnLoad(owner);
        return current;
    }
}
