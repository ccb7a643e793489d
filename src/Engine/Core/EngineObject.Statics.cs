using System.Numerics;

namespace Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Destroys a scene object (with its hierarchy), a component or a data asset at the end of the frame,
    /// or <paramref name="delay"/> seconds of game time later. Until then the object works as before.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsNull(obj))
        {
            return;
        }

        EngineOf(obj).Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once, inside the call. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNull(obj))
        {
            return;
        }

        EngineOf(obj).Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root scene object (and its hierarchy) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only scene objects can be kept across scene loads.", nameof(obj)),
        };
        var root = go.Transform.Root.GameObject;
        var engine = go.Engine;
        root.SetSceneOfRoot(engine.Scenes.PersistentScene);
    }

    /// <summary>Copies a scene object with its hierarchy, or the object of a component (returning the copy's component), or a data asset.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => (T)Cloner.Clone(original, null, false, null);

    /// <summary>Copies under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject => (T)Cloner.Clone(original, parent, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject => (T)Cloner.Clone(original, parent, worldPositionStays, null);

    /// <summary>Copies at a world pose, at the root.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : EngineObject => (T)Cloner.Clone(original, null, false, (position, rotation));

    /// <summary>Copies at a world pose under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent)
        where T : EngineObject => (T)Cloner.Clone(original, parent, false, (position, rotation));

    /// <summary>The first component of type T on an active loaded object, subclasses included.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => GameEngine.RequireCurrent().Scenes.FindFirst<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive)
        where T : class => GameEngine.RequireCurrent().Scenes.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => GameEngine.RequireCurrent().Scenes.FindAll<T>(includeInactive);

    private static GameEngine EngineOf(EngineObject obj) => obj switch
    {
        GameObject go => go.Engine,
        Component c => c.GameObject.Engine,
        _ => GameEngine.RequireCurrent(),
    };
}
