using System.Numerics;
using Engine;

/// <summary>
/// Object pools of scene objects, one per template: warm a pool, spawn a pooled copy at a pose, release it back. The
/// manager knows which pool every handed-out object came from.
/// </summary>
/// <remarks>
/// <para>Main thread only; the static operations reach the singleton, made on first use (and then kept across scene loads).</para>
/// <para>
/// Pools outlive scene loads while their objects may not: a take skips and forgets pooled objects destroyed elsewhere,
/// and pools whose template is gone are dropped, so no destroyed object is ever handed out.
/// </para>
/// </remarks>
public class PoolManager : SafeInstancedManager<PoolManager>
{
    /// <summary>Log the pools' status after each frame in which they changed.</summary>
    public bool logStatus;

    /// <summary>Parent of every newly made pooled object; none for the scene root.</summary>
    public Transform? root;

    [NonSerialized]
    private Dictionary<GameObject, ObjectPool<GameObject>> templateLookup = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    private Dictionary<GameObject, ObjectPool<GameObject>> instanceLookup = new(ReferenceEqualityComparer.Instance);

    // Templates in the order they were first pooled, for the status lines.
    [NonSerialized]
    private readonly List<GameObject> templates = [];

    [NonSerialized]
    private bool dirty;

    /// <summary>Set by every warm, spawn and release; cleared after a status print.</summary>
    public bool isDirty => dirty;

    /// <summary>Makes the template's pool with <paramref name="size"/> objects, under <paramref name="parent"/> when given.</summary>
    /// <exception cref="InvalidOperationException">The template already has a pool.</exception>
    public static void WarmPool(GameObject template, int size, Transform? parent) => instance._WarmPool(template, size, parent);

    public static GameObject SpawnObject(GameObject template) => SpawnObject(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>A pooled copy of the template, placed and active; the template gets a pool of one first when it has none.</summary>
    public static GameObject SpawnObject(GameObject template, Vector3 position, Quaternion rotation) =>
        instance._SpawnObject(template, position, rotation);

    /// <summary>Deactivates the object and gives it back to its pool; one no pool handed out stays inactive, with a warning.</summary>
    public static void ReleaseObject(GameObject obj) => instance._ReleaseObject(obj);

    /// <summary>Objects of the template's pool now handed out, and all it has made; (0, 0) without a pool.</summary>
    public static (int inUse, int total) GetPoolCounts(GameObject template)
    {
        var manager = instance;
        manager.DropDeadPools();
        return template != null && manager.templateLookup.TryGetValue(template, out var pool) ? (pool.CountInUse, pool.CountAll) : (0, 0);
    }

    /// <summary>Logs one line per pool, in the order the templates were first pooled.</summary>
    public void PrintStatus()
    {
        DropDeadPools();
        foreach (var template in templates)
        {
            var pool = templateLookup[template];
            Debug.Log("Pool " + template.Name + ": " + pool.CountInUse + " in use of " + pool.CountAll, this);
        }
    }

    protected override void Awake()
    {
        templateLookup = new Dictionary<GameObject, ObjectPool<GameObject>>(ReferenceEqualityComparer.Instance);
        instanceLookup = new Dictionary<GameObject, ObjectPool<GameObject>>(ReferenceEqualityComparer.Instance);
        templates.Clear();
    }

    protected override void LateUpdate()
    {
        if (logStatus && dirty)
        {
            PrintStatus();
            dirty = false;
        }
    }

    private void _WarmPool(GameObject template, int size, Transform? parent)
    {
        if (template == null)
        {
            throw new ArgumentNullException(nameof(template), "A pool needs a live template.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(size);
        DropDeadPools();
        if (templateLookup.ContainsKey(template))
        {
            throw new InvalidOperationException("The pool for " + template.Name + " has already been created.");
        }

        GameObject Make()
        {
            var copy = root != null ? Instantiate(template, root, true) : Instantiate(template);
            if (parent != null)
            {
                copy.Transform.SetParent(parent, false);
            }

            copy.SetActive(false);
            return copy;
        }

        // Registered only once the first objects exist, so a template whose copies cannot be made leaves no pool behind.
        var pool = new ObjectPool<GameObject>(Make, size);
        templateLookup.Add(template, pool);
        templates.Add(template);
        dirty = true;
    }

    private GameObject _SpawnObject(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            throw new ArgumentNullException(nameof(template), "A pooled object needs a live template.");
        }

        DropDeadPools();
        if (!templateLookup.TryGetValue(template, out var pool))
        {
            _WarmPool(template, 1, null);
            pool = templateLookup[template];
        }

        var item = pool.Take();
        while (item.IsDestroyed)
        {
            // Destroyed elsewhere (a scene load took it): forget it and take another, made afresh when none is free.
            pool.Discard(item);
            item = pool.Take();
        }

        item.Transform.SetPositionAndRotation(position, rotation);
        item.SetActive(true);
        instanceLookup[item] = pool;
        dirty = true;
        return item;
    }

    private void _ReleaseObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            // Nothing to deactivate; only the pool's record of it is left to drop.
            if (instanceLookup.Remove(obj, out var lost))
            {
                lost.Discard(obj);
                dirty = true;
            }

            return;
        }

        obj.SetActive(false);
        if (instanceLookup.Remove(obj, out var pool))
        {
            pool.Return(obj);
            dirty = true;
            return;
        }

        Debug.LogWarning("No pool contains the object: " + obj.Name, obj);
    }

    private void DropDeadPools()
    {
        for (var i = templates.Count - 1; i >= 0; i--)
        {
            var template = templates[i];
            if (template == null)
            {
                templateLookup.Remove(template!);
                templates.RemoveAt(i);
            }
        }

        if (instanceLookup.Count == 0)
        {
            return;
        }

        List<GameObject>? dead = null;
        foreach (var (item, _) in instanceLookup)
        {
            if (item == null)
            {
                (dead ??= []).Add(item!);
            }
        }

        if (dead != null)
        {
            foreach (var item in dead)
            {
                instanceLookup.Remove(item, out var pool);
                pool!.Discard(item);
            }
        }
    }
}
