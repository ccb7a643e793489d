using Engine;
using Tolm.Core;

namespace Tolm.ItemSystem;

/// <summary>
/// A thing a character owns: a name, a worth, an icon and a world model. Owners hold private copies made by the item
/// database from its templates.
/// </summary>
public class Item : BaseScriptableType
{
    public string? name;
    public double value;
    public Sprite? icon;
    public GameObject? templateWorldModel;

    // The holder of this copy; set when equipped and never cleared. Not copied with a template.
    [NonSerialized]
    private GameCharacter? _owner;

    public GameCharacter? owner
    {
        get => _owner;
        set => _owner = value;
    }

    public EnemyCharacter? ownerEnemy => owner as EnemyCharacter;

    public PlayerCharacter? ownerPlayer => owner as PlayerCharacter;

    public virtual string? displayName => name;

    public virtual Sprite? displayIcon => icon;

    /// <summary>A new copy of the world model on every read.</summary>
    public virtual GameObject? worldModelInstance => templateWorldModel != null ? Instantiate(templateWorldModel) : null;

    /// <summary>The kind of item, which tells a weapon from every other item.</summary>
    public virtual System.Type itemType => typeof(Item);

    public virtual string itemTypeString => "Item";

    public virtual void SetOwner(GameCharacter owner) => this.owner = owner;

    public virtual void OnCrafted(Crafting.Context? context)
    {
    }

    public override void OnInstanceInitialized()
    {
    }

    /// <summary>{"id": the type id, "value": the worth}.</summary>
    public override JSONNode SerializeJSON() => new JSONObject { ["id"] = type ?? "", ["value"] = value };

    public override void DeserializeJSON(JSONNode json)
    {
        ArgumentNullException.ThrowIfNull(json);
        type = json["id"].Value;
        if (json.HasKey("value"))
        {
            value = json["value"].AsDouble;
        }
    }
}
