/*
 * Builds scenes from registered callbacks and searches the objects in them. A load checks the
 * name, then either runs at once or, inside a frame, leaves the name in a single pending slot that
 * RunPendingLoad empties. The load itself destroys the active scene's roots, swaps in a new scene,
 * runs its builder and raises the event. Lookups go through the active scene first, then the
 * persistent one, which loading leaves alone.
 */
namespace Engine;

/// <summary>
/// The scenes of one engine: builders registered by name, the active scene, the scene of objects kept
/// across loads, and lookups over loaded objects.
/// </summary>
public sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Names in order of first registration; a name's position here becomes its scene's build
    /// index.
    /// </summary>
    private readonly List<string> buildOrder = [];
    private string? pendingLoad;

    internal SceneRegistry(GameEngine engine)
    {
        this.engine = engine;
        // Neither initial scene comes from a builder, so both carry -1, while registered scenes
        // count from 0.
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene(PersistentSceneName, -1);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<string> SceneNames => buildOrder;

    /// <summary>Registers the builder that fills a scene, as an editor's saved scene would.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        // Registering a name again replaces its builder but keeps its index: after A, B, A, the
        // indices are still A 0 and B 1.
        if (!builders.ContainsKey(name))
        {
            buildOrder.Add(name);
        }

        builders[name] = builder;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene: the objects of the one before are destroyed, except those kept across loads.
    /// Inside a frame the load happens at the end of that frame; outside, at once.
    /// </summary>
    public void Load(string name)
    {
        // Checked before deferring, so an unknown name throws at the caller and not at the end of
        // the frame.
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        }

        if (engine.InFrame)
        {
            // One slot only: a second load in the same frame replaces the first.
            pendingLoad = name;
            return;
        }

        LoadNow(name);
    }

    internal void RunPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }

        var name = pendingLoad;
        // Emptied before loading, so a builder that throws is not run again, and a load deferred
        // meanwhile is not erased.
        pendingLoad = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        var old = ActiveScene;
        // Iterates over a copy, because RootGameObjects is the live list and destroying a root may
        // change it.
        foreach (var root in old.RootGameObjects.ToArray())
        {
            engine.Lifecycle.DestroyNow(root);
        }

        old.IsLoaded = false;
        var scene = new Scene(name, buildOrder.IndexOf(name));
        // Made active before the builder runs, so lookups made by the builder already search the
        // new scene.
        ActiveScene = scene;
        builders[name](scene);
        SceneLoaded?.Invoke(scene);
    }

    internal IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    internal T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.RootGameObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null && !IsPending(found))
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal T[] FindAll<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.RootGameObjects)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }

        return [.. list];
    }

    internal GameObject? FindByName(string name)
    {
        // The first match in walk order wins, compared case-sensitively; inactive objects are not
        // found.
        foreach (var go in AllActive())
        {
            if (go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    internal IEnumerable<GameObject> FindByTag(string tag) => AllActive().Where(go => go.CompareTag(tag));

    internal IEnumerable<GameObject> AllActive()
    {
        foreach (var scene in LoadedScenes)
        {
            // The copy lets a caller add or remove roots while it is still enumerating.
            foreach (var root in scene.RootGameObjects.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        // An inactive object ends the walk for its whole subtree. Otherwise parents precede
        // children: A with children B and C, and D under B, gives A, B, D, C.
        if (!go.ActiveInHierarchy)
        {
            yield break;
        }

        yield return go;
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            foreach (var inner in Walk(child.GameObject))
            {
                yield return inner;
            }
        }
    }

    /// <summary>
    /// Takes object because T may be an interface; anything that is not an EngineObject counts as
    /// not destroyed.
    /// </summary>
    private static bool IsPending(object found) => found is EngineObject obj && obj.IsDestroyed;
}
