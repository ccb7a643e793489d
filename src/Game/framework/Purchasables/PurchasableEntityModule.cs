using Tolm.Core;

/// <summary>
/// A purchasable that is part of an entity: its record {"level": n} is stored under "purchasable" in the owner's
/// record. A level change does not save the owner; the record is written at the owner's next save.
/// </summary>
public class PurchasableEntityModule : PurchasableItemComponent, IEntityModule
{
    // Not copied with a template: a copy belongs to no entity until its own entity initialises it.
    [NonSerialized]
    private Entity _owner = null!;

    public virtual Entity owner => _owner;

    public virtual string saveKey => "purchasable";

    public virtual void Initialize(Entity entity) => _owner = entity;
}
