using Engine;

namespace Tolm.Core;

/// <summary>
/// A game object that saves itself: its modules' state is one compact JSON record at "&lt;type&gt;.saveData" in the
/// save store, read once when the entity wakes and rewritten whole by every persistent change of a module.
/// </summary>
/// <remarks>
/// Main thread only. Entities with the same type id share one record, the last save winning.
/// Saves are ignored until the first load has completed, so that modules setting up their defaults while they are
/// initialised can never overwrite the stored record before it has been read.
/// </remarks>
public partial class Entity : BaseComponentType, ISaveLoad
{
    public const string SaveDataKey = "saveData";

    /// <summary>Where a record that could not be read is kept, beside the record itself.</summary>
    public const string BackupKey = SaveDataKey + UnreadableRecord.BackupSuffix;

    /// <summary>Stored with the component; nothing reads it.</summary>
    public bool useAutomaticType;

    /// <summary>The modules in the order they were initialised.</summary>
    // A copy starts with no modules: its own wake step initialises them on the copy.
    [NonSerialized]
    public List<IEntityModule> entityModules = [];

    [NonSerialized]
    private bool loaded;

    [NonSerialized]
    private bool restoring;

    /// <summary>True once the first load has completed; saves before that are ignored.</summary>
    public bool HasLoaded => loaded;

    /// <summary>The point from which and to which the entity's inventories fly transfer effects.</summary>
    public virtual Transform transferAnimationTransform => Transform;

    /// <summary>
    /// Attaches a module: the given one, else the first T on this object or its active children, else a new T on this
    /// object. Logs an error and returns nothing when there is none and none can be added.
    /// </summary>
    public virtual T? InitializeModule<T>(IEntityModule? module)
        where T : Component, IEntityModule
    {
        if (IsMissing(module))
        {
            module = GameObject.GetComponentInChildren<T>();
        }

        if (IsMissing(module))
        {
            try
            {
                module = GameObject.AddComponent<T>();
            }
            catch (ArgumentException)
            {
                module = null;
            }
        }

        if (IsMissing(module))
        {
            Debug.LogError("Failed To Initialize Module of type '" + typeof(T).FullName + "'", this);
            return null;
        }

        module!.Initialize(this);
        entityModules.Add(module);
        return module as T;
    }

    /// <summary>
    /// One object with a member per module whose JSON has at least one entry, in module order; a later module with
    /// the same save key replaces the earlier one's value where it stands.
    /// </summary>
    public override JSONNode SerializeJSON()
    {
        var record = new JSONObject();
        foreach (var module in entityModules)
        {
            var json = module.SerializeJSON();
            if (json != null && json.Count > 0)
            {
                record.Add(module.saveKey, json);
            }
        }

        return record;
    }

    /// <summary>Hands each member to the first module with that save key; other members are ignored.</summary>
    public override void DeserializeJSON(JSONNode data)
    {
        foreach (var name in data.Keys.ToList())
        {
            var module = entityModules.Find(m => string.Equals(m.saveKey, name, StringComparison.Ordinal));
            if (module != null)
            {
                module.DeserializeJSON(data[name]);
            }
        }
    }

    /// <summary>
    /// Rewrites the whole record. An emptied state is written too ("{}"), so cleared state stays cleared. Ignored before
    /// the first load and while a load hands the record to the modules.
    /// </summary>
    public virtual void Save()
    {
        if (!loaded || restoring)
        {
            return;
        }

        Database.Write<string>(type, SaveDataKey, SerializeJSON().ToString());
    }

    /// <summary>
    /// Reads the record into the modules that exist now. A record that cannot be read (empty, not JSON, not an object,
    /// or a module refusing its part) is kept under <see cref="BackupKey"/>, reported, and the modules keep their
    /// defaults. Loading never writes the record.
    /// </summary>
    public virtual void Load()
    {
        var text = Database.ReadStoredText(type, SaveDataKey);
        try
        {
            if (text == "")
            {
                // Saves always write an object, so an empty record is damage, not a fresh start.
                KeepUnreadable(text, "it is empty");
            }
            else if (text is not null)
            {
                Restore(text);
            }
        }
        finally
        {
            // Whatever the record held, the entity saves from here on: a failed load must not silence the session.
            loaded = true;
        }

        WarnIfRecordIsShared();
    }
    /// <summary>The wake step: loads the record. Derived entities set up their modules before it loads.</summary>
    protected virtual void OnWake() => Load();

    /// <summary>The step before the first frame; does nothing here.</summary>
    protected virtual void OnBegin()
    {
    }

    // Sealed so derived entities extend OnWake and OnBegin, which they can order around their own set-up.
    protected sealed override void Awake() => OnWake();

    protected sealed override void Start() => OnBegin();

    private void Restore(string text)
    {
        // What the modules hold before the load, so a module refusing its part puts every module back.
        var defaults = entityModules.ConvertAll(m => m.SerializeJSON().Clone());
        var handedOver = false;
        restoring = true;
        try
        {
            if (JSONNode.Parse(text) is not JSONObject record)
            {
                throw new FormatException("it is not a JSON object");
            }

            handedOver = true;
            DeserializeJSON(record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any failure of a stored record counts: a module that chokes on its part must not leave the entity
            // unloaded, silently saving nothing for the rest of the session.
            if (handedOver)
            {
                PutBack(defaults);
            }

            KeepUnreadable(text, e switch
            {
                JSONParseException => "it is not valid JSON (" + e.Message + ")",
                FormatException => e.Message,
                _ => e.GetType().Name + ": " + e.Message,
            });
        }
        finally
        {
            // A module saving while it restores would write a half-restored record.
            restoring = false;
        }
    }

    private void PutBack(List<JSONNode> defaults)
    {
        for (var i = 0; i < defaults.Count && i < entityModules.Count; i++)
        {
            try
            {
                entityModules[i].DeserializeJSON(defaults[i]);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The module that refused the record may refuse its own state too; the failure is reported once,
                // as the record's.
            }
        }
    }

    private void KeepUnreadable(string text, string problem) =>
        UnreadableRecord.Keep(type, SaveDataKey, "\"" + Database.RecordKey(type, SaveDataKey) + "\" of " + Name, text, problem, "It starts from its defaults", this);

    private static bool IsMissing(IEntityModule? module) => module == null || (module is EngineObject obj && !obj);
}
