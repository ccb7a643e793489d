using System.Numerics;
using System.Text;
using Engine;

namespace Tolm.Core;

/// <summary>
/// The entity module that holds item objects instead of amounts: copies of data-type templates, grouped by type id in
/// the order of arrival, each drawn instanced at its own position late in every frame. Counts are limited per type and
/// in total; removals take the most recent items first.
/// </summary>
/// <remarks>
/// Main thread only. The held items exist only in memory: the module keeps nothing in its entity's record, so it is
/// empty after every start, but each change still saves the owner's other modules. Limits are not saved either. The
/// forms that take an animation source or target, haptics and a callback play no effect and never call the callback.
/// </remarks>
public abstract class BaseScriptableTypeInstancedInventoryEntityModule<TScriptable, TDatabase> : EntityModule
    where TScriptable : BaseVisualizedScriptableType
    where TDatabase : BaseScriptableTypeDatabase<TScriptable>
{
    /// <summary>The held items per type id, each list in the order of arrival.</summary>
    [NonSerialized]
    public Dictionary<string, List<TScriptable>> contents = new(StringComparer.Ordinal);

    /// <summary>Per-type limits; a type without an entry, or with 0 or less, has none.</summary>
    [NonSerialized]
    public Dictionary<string, int> limits = new(StringComparer.Ordinal);

    /// <summary>The drawing data per type id, filled by <see cref="Initialize"/>.</summary>
    [NonSerialized]
    public Dictionary<string, VisualiserData.MeshData> meshData = new(StringComparer.Ordinal);

    /// <summary>The database of the item templates; when unset, the first active one in the scene.</summary>
    [SerializeField]
    protected TDatabase? _database;

    /// <summary>The limit on the count of all held items; 0 or less means none.</summary>
    [SerializeField]
    protected int _totalItemLimit;

    // Reused by the late-frame drawing, which runs every frame.
    [NonSerialized]
    private readonly List<VisualiserData.PositionData> drawPositions = [];

    /// <summary>After every change of the held items.</summary>
    public Action onContentsChanged = static () => { };

    /// <summary>Once per item added.</summary>
    public Action<TScriptable> onItemAdded = static _ => { };

    /// <summary>Once per item removed.</summary>
    public Action<TScriptable> onItemRemoved = static _ => { };

    public override string saveKey => "baseInventory";

    public int totalItems
    {
        get
        {
            var total = 0;
            foreach (var list in contents.Values)
            {
                total += list.Count;
            }

            return total;
        }
    }

    public int totalItemLimit => _totalItemLimit;

    public bool isFull => totalItemLimit > 0 && totalItems >= totalItemLimit;

    public TDatabase? database
    {
        get
        {
            if (_database == null)
            {
                _database = FindObjectOfType<TDatabase>();
            }

            return _database;
        }
    }

    /// <summary>
    /// Makes the drawing data of every template of the database, binds the owner and reloads it when it has loaded
    /// before. An id met twice (a second initialisation, or two templates with one id) is a misuse.
    /// </summary>
    public override void Initialize(Entity character)
    {
        var templates = database;
        if (templates != null)
        {
            foreach (var template in templates.list)
            {
                if (template == null)
                {
                    continue;
                }

                var id = template.type ?? "";
                if (meshData.ContainsKey(id))
                {
                    throw new InvalidOperationException("The drawing data of \"" + id + "\" was already made: " + GetType().Name + " is initialised once, and its database names each id once.");
                }

                meshData.Add(id, CreateMeshData(template));
            }
        }
        else
        {
            Debug.LogError(GetType().Name + " has no database of " + typeof(TScriptable).Name + ": its items cannot be made or drawn.", this);
        }

        base.Initialize(character);

        // Reloads an entity that has loaded before. One that has not yet loads when it wakes; loading it here would
        // end its guard against early saves, and a module initialised after this one could write its defaults over
        // its stored state before reading it.
        if (character.HasLoaded)
        {
            character.Load();
        }
    }

    /// <summary>Nothing: the held items are not saved, so the entity record holds no member for the module.</summary>
    public override JSONNode SerializeJSON() => new JSONObject();

    public override void DeserializeJSON(JSONNode data)
    {
    }

    public int GetAmount(string type) => contents.TryGetValue(type, out var list) ? list.Count : 0;

    public bool CanAfford(string type, int amount) => GetAmount(type) >= amount;

    public int GetLimit(string type) => limits.TryGetValue(type, out var max) ? max : 0;

    /// <summary>Sets the type's limit; with overflow refused, the most recent items above it are removed.</summary>
    public void SetLimit(string type, int max, bool allowOverflow = true)
    {
        limits[type] = max;
        if (!allowOverflow && GetAmount(type) > max)
        {
            _Destroy(type, GetAmount(type) - max);
        }
    }

    /// <summary>Sets the total limit; nothing is raised, saved or removed.</summary>
    public void SetTotalLimit(int max) => _totalItemLimit = max;

    /// <summary>How many of the amount would be accepted under the total limit and the type's limit.</summary>
    public virtual int GetMaximumAdd(string type, int amount, bool allowOverflow = false)
    {
        var total = totalItems;
        if (!allowOverflow && _totalItemLimit > 0 && total + amount > _totalItemLimit)
        {
            amount = Math.Max(_totalItemLimit - total, 0);
        }

        if (amount == 0)
        {
            return 0;
        }

        var have = GetAmount(type);
        var limit = GetLimit(type);
        return limit > 0 && have + amount > limit && !allowOverflow ? Math.Max(limit - have, 0) : amount;
    }

    /// <summary>
    /// Makes and adds as many new items of the type as fit, copied from the database's template without their
    /// per-copy initialisation; returns them. A type no template carries is a misuse.
    /// </summary>
    public List<TScriptable> _Create(string type, int amount, bool allowOverflow = false)
    {
        var created = new List<TScriptable>();
        var n = GetMaximumAdd(type, amount, allowOverflow);
        if (n <= 0)
        {
            return created;
        }

        var templates = database;
        if (templates == null || templates._Get(type) == null)
        {
            throw new ArgumentException("No template of " + typeof(TScriptable).Name + " has the id \"" + type + "\".", nameof(type));
        }

        var list = ListOf(type);
        for (var i = 0; i < n; i++)
        {
            var item = templates._CreateInstance(type)!;
            created.Add(item);
            list.Add(item);
            onItemAdded(item);
        }

        onContentsChanged();
        SaveOwner();
        return created;
    }

    /// <summary>Adds one existing item; returns it, or nothing when it does not fit.</summary>
    public TScriptable? _Add(TScriptable item, bool allowOverflow = false)
    {
        var type = item.type ?? "";
        if (GetMaximumAdd(type, 1, allowOverflow) == 0)
        {
            return null;
        }

        ListOf(type).Add(item);
        onItemAdded(item);
        onContentsChanged();
        SaveOwner();
        return item;
    }

    /// <summary>Adds each item in order; returns those accepted. The owner is saved once per accepted item.</summary>
    public List<TScriptable> _Add(List<TScriptable> items, bool allowOverflow = false)
    {
        var accepted = new List<TScriptable>();
        foreach (var item in items)
        {
            var added = _Add(item, allowOverflow);
            if (added != null)
            {
                accepted.Add(added);
            }
        }

        return accepted;
    }

    /// <summary>
    /// Takes out up to the amount of the type's items, the most recent first, and returns them in that order. Nothing
    /// else happens to them. The type's emptied list stays.
    /// </summary>
    public List<TScriptable> _Destroy(string type, int amount)
    {
        var removed = new List<TScriptable>();
        if (!contents.TryGetValue(type, out var list))
        {
            return removed;
        }

        var n = amount < 0 ? 0 : Math.Min(amount, list.Count);
        if (n == 0)
        {
            return removed;
        }

        for (var i = list.Count - 1; i >= list.Count - n; i--)
        {
            removed.Add(list[i]);
            onItemRemoved(list[i]);
        }

        list.RemoveRange(list.Count - n, n);
        onContentsChanged();
        SaveOwner();
        return removed;
    }

    // The effect arguments keep the amount inventory's call shape, so callers can switch kinds; held items are drawn
    // where they sit and no transfer effect flies, so nothing here plays, buzzes or calls back.
    public List<TScriptable> Add(List<TScriptable> items, Transform? animateFromPosition, bool playHaptics = false, Action? callback = null, bool allowOverflow = false) =>
        _Add(items, allowOverflow);

    // The effect arguments are dropped, as in Add above.
    /// <summary>Makes the items, each placed at the transform's world position with no rotation and unit scale.</summary>
    public List<TScriptable> CreateAmount(string type, int amount, Transform creationPosition, bool playHaptics = true, Action? callback = null, bool allowOverflow = false)
    {
        var created = _Create(type, amount, allowOverflow);
        var at = Matrix4x4.CreateTranslation(creationPosition.Position);
        foreach (var item in created)
        {
            item.positionData.worldMatrix = at;
        }

        return created;
    }

    public List<TScriptable> CreateAmount(string type, int amount, bool allowOverflow = false) => _Create(type, amount, allowOverflow);

    // The effect arguments are dropped, as in Add above.
    public List<TScriptable> DestroyAmount(string type, int amount, Transform? animateToPosition = null, bool playHaptics = false, Action? callback = null) =>
        _Destroy(type, amount);

    // The effect arguments are dropped, as in Add above.
    /// <summary>Takes out every item of the type; the amount is not used.</summary>
    public List<TScriptable> DestroyAll(string type, int amount, Transform? animateToPosition = null, bool playHaptics = false, Action? callback = null) =>
        _Destroy(type, GetAmount(type));

    /// <summary>
    /// Moves up to the amount of the type's items, the most recent first, to the target, which takes what fits; returns
    /// the items it accepted. This inventory is saved once, the target once per item.
    /// </summary>
    public List<TScriptable> Transfer(
        BaseScriptableTypeInstancedInventoryEntityModule<TScriptable, TDatabase> target,
        string type,
        int amount,
        bool playHaptics = true,
        Action? callback = null,
        bool allowOverflow = false)
    {
        // Haptics and the callback are dropped, as in Add above.
        amount = Math.Min(amount, GetAmount(type));
        var fit = target.GetMaximumAdd(type, amount, allowOverflow);
        var items = _Destroy(type, Math.Min(amount, fit));
        return target._Add(items, allowOverflow);
    }

    public List<TScriptable> Transfer(
        BaseScriptableTypeInstancedInventoryEntityModule<TScriptable, TDatabase> target,
        string type,
        bool playHaptics = true,
        Action? callback = null,
        bool allowOverflow = false) =>
        Transfer(target, type, GetAmount(type), playHaptics, callback, allowOverflow);

    /// <summary>Empties the inventory, then raises <see cref="onContentsChanged"/> and saves the owner.</summary>
    public void Clear()
    {
        contents.Clear();
        onContentsChanged();
        SaveOwner();
    }

    /// <summary>Logs "Inventory:" and a line "id: count" per type.</summary>
    public void DebugContents()
    {
        var text = new StringBuilder("Inventory:");
        foreach (var (type, list) in contents)
        {
            text.Append('\n').Append(type).Append(": ").Append(list.Count);
        }

        Debug.Log(text.ToString(), this);
    }

    /// <summary>The mesh and materials with which items of the template are drawn.</summary>
    public abstract VisualiserData.MeshData CreateMeshData(TScriptable type);

    /// <summary>
    /// Draws one type's items instanced, one instance per position in list order; called late in every frame for each
    /// held type with drawing data. A module may draw its own way by replacing it.
    /// </summary>
    protected virtual void RenderItems(VisualiserData.MeshData meshData, List<VisualiserData.PositionData> positions) =>
        VisualiserData.Render(meshData, positions);

    protected override void LateUpdate()
    {
        foreach (var (type, list) in contents)
        {
            if (!meshData.TryGetValue(type, out var mesh))
            {
                continue;
            }

            drawPositions.Clear();
            foreach (var item in list)
            {
                drawPositions.Add(item.positionData);
            }

            RenderItems(mesh, drawPositions);
        }
    }

    private List<TScriptable> ListOf(string type)
    {
        if (!contents.TryGetValue(type, out var list))
        {
            list = [];
            contents.Add(type, list);
        }

        return list;
    }

    private void SaveOwner()
    {
        var entity = owner;
        if (entity != null)
        {
            entity.Save();
        }
    }
}
