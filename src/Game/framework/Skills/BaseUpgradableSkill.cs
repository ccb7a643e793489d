using Engine;

namespace Tolm.Core;

/// <summary>A skill tied to a purchasable, whose record is the purchasable's.</summary>
/// <remarks>Main thread only. The level does not enter the stats; a level change only rebuilds them.</remarks>
public class BaseUpgradableSkill : Skill, IJsonSerializable
{
    public PurchasableItemScriptable? purchasable;

    public override void OnInstanceInitialized()
    {
        base.OnInstanceInitialized();
        if (purchasable != null)
        {
            purchasable.onLevelChanged += UpdateStats;
        }
    }

    public override JSONNode SerializeJSON() => purchasable != null ? purchasable.SerializeJSON() : new JSONObject();

    public override void DeserializeJSON(JSONNode data)
    {
        if (purchasable != null)
        {
            purchasable.DeserializeJSON(data);
        }
    }
}
