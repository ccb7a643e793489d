/*
 * Keeps a scene object's components in one list and answers lookups by walking that list and,
 * through the transform, its parents and children. Each object has its own switch, activeSelf, and
 * a cached ActiveInHierarchy that also depends on its parents and must be brought up to date when
 * either side changes. A real change is first written through the whole subtree and then passed to
 * Lifecycle, which makes the wake, enable and disable calls. Loops that call into behaviours run
 * over rented array copies kept per thread, so those calls may change the component list. Static
 * finds go through the scenes of the engine current on the calling thread.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A scene object: a transform, a name, tag, layer, an active flag and components.
/// A new object joins the active scene of the engine current on the calling thread.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Keyed by runtime type and method name, and shared by all threads. A null entry records that
    /// the type has no such method, so later sends skip the reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MessageTarget?> MessageTargets = new();

    /// <summary>
    /// Null at first on each thread, as an initializer on a thread-static field would run for one
    /// thread only; the code that uses it creates the stack.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<GameObject>>? activityLists;

    // Component snapshots for calls that may change the list, kept per thread and never trimmed (the shared array
    // pool gives its arrays up under memory pressure, and a pooled effect then allocates again).
    [ThreadStatic]
    private static Stack<Component[]>? snapshots;

    /// <summary>
    /// Kept in the order of adding, with the transform at index 0. Lookups return the first match
    /// in this order.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;
    private string tag = Untagged;

    public GameObject(string name = "GameObject")
        : this(GameEngine.RequireCurrent(), name)
    {
    }

    /// <summary>
    /// The object is already in its scene and active when the types are added, so unless waking is
    /// suspended each component's awake call runs in here. With types A and B, A's awake call
    /// cannot find B yet.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(GameEngine.RequireCurrent(), name)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    /// <summary>
    /// The transform goes into the list directly because AddComponent refuses that type. The active
    /// flag can simply be set to true: there is no parent yet and no behaviour that would need a
    /// call.
    /// </summary>
    internal GameObject(GameEngine engine, string name, Scene? scene = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        ActiveInHierarchy = true;
        Scene = scene ?? engine.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    internal GameEngine Engine { get; }

    /// <summary>
    /// Set when destruction is queued, so a second request does not queue the object again. Until
    /// the queue is flushed the object still counts as not destroyed.
    /// </summary>
    internal bool IsPendingDestroy { get; set; }

    internal IReadOnlyList<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>
    /// Accepts 0 to 31; -1 or 32 throws and leaves the old layer. Handlers run after the field is
    /// written, so they read the new layer and are not told the old one. Setting the same value
    /// raises nothing.
    /// </summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (layer == value)
            {
                return;
            }

            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// Never null: assigning null or an empty string stores Untagged. CompareTag does not convert
    /// its argument that way, so comparing an untagged object with null gives false.
    /// </summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Raised when the layer changes, for engine parts that index by layer.</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool CompareTag(string value) => tag == value;

    /// <summary>
    /// Under an inactive parent only activeSelf changes and no calls go out. The new value takes
    /// effect when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        var parentActive = ReferenceEquals(Transform.Parent, null) || Transform.Parent.GameObject.ActiveInHierarchy;
        UpdateActiveInHierarchy(parentActive);
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>The live component of that type, added when there is none.</summary>
    internal T GetOrAddComponent<T>()
        where T : Component
    {
        var existing = GetComponent<T>();
        return existing != null ? existing : AddComponent<T>();
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because each object gets exactly one in its constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        // Also accepts a non-public parameterless constructor; a type with no parameterless
        // constructor makes this throw before anything is attached.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        // Wake comes first, as RefreshLive only makes an awoken behaviour live. On an inactive
        // object both wait until UpdateActiveInHierarchy reports it active.
        if (component is Behaviour behaviour && ActiveInHierarchy)
        {
            Engine.Lifecycle.Wake(behaviour);
            Engine.Lifecycle.RefreshLive(behaviour);
        }

        return component;
    }

    /// <summary>
    /// Makes no wake or enable calls; a caller that needs them must make them afterwards.
    /// </summary>
    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
    {
        foreach (var c in components)
        {
            // T may also be a base class or an interface. The destroyed check matters because a
            // component is marked destroyed before it leaves the list, and a destroyed object
            // keeps its list.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return default;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        CollectOwn(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> results)
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>This object's component first, then its descendants' depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return default;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return default;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This object's component first, then each parent's up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        for (var t = Transform; !ReferenceEquals(t, null); t = t.Parent)
        {
            // Goes on upward instead of stopping, because an inactive object can have active
            // parents. Called on a switched-off child of an active root, the search skips the
            // child and still looks at the root.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return default;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        for (var t = Transform; !ReferenceEquals(t, null); t = t.Parent)
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                t.GameObject.CollectOwn(list);
            }
        }

        return [.. list];
    }

    /// <summary>
    /// Calls the method of that name, with no parameter or the one argument, on every behaviour of this object
    /// that has it. Used by animation events.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        // A snapshot, as a called method may add or remove components; rented, as animation events send every frame.
        var count = components.Count;
        // The array may be longer than asked for, so the loop below is bounded by count and not by
        // its length.
        var snapshot = RentSnapshot(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Checked at each step, since a method called earlier in this loop may have
                // destroyed a later behaviour.
                if (snapshot[i] is not Behaviour behaviour || behaviour.IsDestroyed)
                {
                    continue;
                }

                var target = MessageTargets.GetOrAdd((behaviour.GetType(), methodName), static key => FindMessageTarget(key.Item1, key.Item2));
                if (target is null)
                {
                    continue;
                }

                try
                {
                    target.Invoke(behaviour, argument);
                }
                catch (Exception e)
                {
                    // A call through reflection wraps the method's exception, while a typed
                    // delegate throws it as it is; unwrapping makes both log the same. Catching
                    // inside the loop lets the remaining behaviours still get the message.
                    Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e, behaviour);
                }
            }
        }
        finally
        {
            ReturnSnapshot(snapshot, count);
        }
    }

    public static GameObject? Find(string name) => GameEngine.RequireCurrent().Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.RequireCurrent().Scenes.FindByTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag) => [.. GameEngine.RequireCurrent().Scenes.FindByTag(tag)];

    internal void CollectOwn<T>(List<T> list)
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectOwn(list);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>
    /// Changes only the Scene property down the subtree and leaves the scenes' root lists alone;
    /// for a root use SetSceneOfRoot.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    internal void SetSceneOfRoot(Scene scene)
    {
        // Must come before MoveToScene, which overwrites the Scene whose root list still holds
        // this object.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// For use after a change of parent, with the state from before it. An active object put under
    /// an inactive parent has wasActive true and a new state of false, so its subtree is switched
    /// off.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var parentActive = ReferenceEquals(Transform.Parent, null) || Transform.Parent.GameObject.ActiveInHierarchy;
        if (wasActive != (parentActive && activeSelf))
        {
            UpdateActiveInHierarchy(parentActive);
        }
    }

    /// <summary>Sets the active flag without life-cycle calls, for copies that wake after they are complete.</summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Recomputes every descendant without life-cycle calls. Parents are written first, as each
    /// child takes its parent's fresh value.
    /// </summary>
    internal void SetActiveInHierarchySilently(bool parentActive)
    {
        ActiveInHierarchy = parentActive && activeSelf;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetActiveInHierarchySilently(ActiveInHierarchy);
        }
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        var now = parentActive && activeSelf;
        // Ends the work when the effective state stays as it was, for example when an object is
        // switched on below an inactive parent: both values are false.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // The whole hierarchy takes its new state first, so a wake or enable call already sees its children
        // as active (or inactive) and finds their components; then the calls go out, parents first.
        // Scratch lists are reused (pooled objects switch on and off all game long); calls made here may switch
        // other objects, so each nested switch takes a list of its own.
        var pool = activityLists ??= [];
        var changed = pool.Count > 0 ? pool.Pop() : [];
        try
        {
            CollectActivityChange(now, changed);
            foreach (var go in changed)
            {
                var count = go.components.Count;
                var snapshot = RentSnapshot(count);
                go.components.CopyTo(snapshot);
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        if (snapshot[i] is Behaviour behaviour && !behaviour.IsDestroyed)
                        {
                            // Reads the object's current flag and not the local one, because an
                            // earlier call in this loop may have switched the object back.
                            if (go.ActiveInHierarchy)
                            {
                                Engine.Lifecycle.Wake(behaviour);
                            }

                            Engine.Lifecycle.RefreshLive(behaviour);
                        }
                    }
                }
                finally
                {
                    ReturnSnapshot(snapshot, count);
                }

                // Runs after the disable calls and reads the flag again, so an object that one of
                // them switched back on keeps its routines.
                if (!go.ActiveInHierarchy)
                {
                    Engine.Routines.StopAllOn(go);
                }
            }
        }
        finally
        {
            // Emptied before it goes back, so the next user gets an empty list and the stack keeps
            // no scene objects alive.
            changed.Clear();
            pool.Push(changed);
        }
    }

    private void CollectActivityChange(bool now, List<GameObject> changed)
    {
        ActiveInHierarchy = now;
        changed.Add(this);
        foreach (var child in Transform.ChildList)
        {
            // A child that is itself switched off stays inactive either way, so its subtree is
            // skipped. Switching on R with children A (on) and B (off) collects R, then A.
            if (child.GameObject.activeSelf && child.GameObject.ActiveInHierarchy != now)
            {
                child.GameObject.CollectActivityChange(now, changed);
            }
        }
    }

    private static MessageTarget? FindMessageTarget(Type type, string name)
    {
        // Goes from the most derived type upward, so an override or hiding method wins. Each level
        // is asked only for its own methods, because private methods of a base type are not
        // returned for a derived one. Stopping at Behaviour keeps its own methods out of reach of
        // messages.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1)
                {
                    return MessageTarget.For(method);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Arrays that are too small are dropped on the way, so the stack moves towards larger ones.
    /// With one array of 16 kept, a request for 20 drops it and creates 20; once returned, that
    /// array also serves a request for 5.
    /// </summary>
    private static Component[] RentSnapshot(int count)
    {
        var pool = snapshots ??= [];
        while (pool.Count > 0)
        {
            var kept = pool.Pop();
            if (kept.Length >= count)
            {
                return kept;
            }
        }

        return new Component[Math.Max(count, 16)];
    }

    private static void ReturnSnapshot(Component[] snapshot, int count)
    {
        // Only the first count entries were written, so clearing those leaves the array all null
        // and keeps no component alive. The count must be the one used for the copy.
        Array.Clear(snapshot, 0, count);
        (snapshots ??= []).Push(snapshot);
    }
}
