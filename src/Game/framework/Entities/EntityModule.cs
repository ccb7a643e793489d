using Engine;

namespace Tolm.Core;

/// <summary>
/// A component that holds one part of an entity's state. A module that changes persistent state calls
/// <c>owner.Save()</c>; while restoring in <see cref="DeserializeJSON"/> it must not save.
/// </summary>
public class EntityModule : Behaviour, IEntityModule
{
    // Not copied with a template: a copy belongs to no entity until its own entity initialises it.
    [NonSerialized]
    private Entity _owner = null!;

    public virtual Entity owner => _owner;

    /// <summary>By default the name of the scene object that carries the module.</summary>
    public virtual string saveKey => GameObject.Name;

    public virtual void Initialize(Entity entity) => _owner = entity;

    /// <summary>The module's record; an empty object or array (or a bare value) keeps it out of the entity record.</summary>
    public virtual JSONNode SerializeJSON() => new JSONObject();

    public virtual void DeserializeJSON(JSONNode data)
    {
    }
}
