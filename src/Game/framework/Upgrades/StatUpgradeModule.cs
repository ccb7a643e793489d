using Engine;
using Tolm.Core;

/// <summary>
/// Saves one stat upgrade in its owner's entity record: the upgrade's {"level": n} under its stat's id. Loading
/// refreshes the stat value and notifies the upgrade's listeners once.
/// </summary>
/// <remarks>Main thread only. A level change does not save the owner; the record is written at the owner's next save.</remarks>
public class StatUpgradeModule : EntityModule
{
    public UpgradeClass upgradeSource = UpgradeClass.SCRIPTABLE;

    public StatUpgradeScriptable? statUpgradeScriptable;

    public StatUpgradeComponent? statUpgradeComponent;

    /// <summary>Used for any other source; it must also be an <see cref="IJsonSerializable"/>.</summary>
    [NonSerialized]
    public IStatUpgrade? statUpgradeInterface;

    public enum UpgradeClass
    {
        SCRIPTABLE = 0,
        COMPONENT = 1,
        INTERFACE = 2,
    }

    public IStatUpgrade? upgrade => upgradeSource switch
    {
        UpgradeClass.COMPONENT => statUpgradeComponent != null ? statUpgradeComponent : null,
        UpgradeClass.SCRIPTABLE => statUpgradeScriptable != null ? statUpgradeScriptable : null,
        _ => statUpgradeInterface,
    };

    /// <summary>The id of the upgrade's stat; empty without an upgrade or stat.</summary>
    public override string saveKey
    {
        get
        {
            var stat = upgrade?.stat;
            return stat != null ? stat.type ?? "" : "";
        }
    }

    public override JSONNode SerializeJSON() => upgrade is IJsonSerializable record ? record.SerializeJSON() : new JSONObject();

    public override void DeserializeJSON(JSONNode data)
    {
        var chosen = upgrade;
        if (chosen is not IJsonSerializable record)
        {
            return;
        }

        record.DeserializeJSON(data);
        chosen.RaiseOnLevelChanged();
    }
}
