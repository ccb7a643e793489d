using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>
/// Counts the objects the player walks into towards the quest beside it, and saves which were collected (under the
/// store named by the quest's id, key "items"), so collected ones stay hidden after a restart.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class QuestHelperCollectItems : Behaviour, IJsonSerializable, ISaveLoad
{
    public const string ItemsKey = "items";

    public SpawnType spawnType = SpawnType.ITEMS_ALWAYS_PRESENT;
    public List<GameObject> items = [];

    [NonSerialized]
    public ManualProgressQuest? quest;

    // Set once the collected flags have been restored, so a later re-raised assignment cannot show them again.
    [NonSerialized]
    private bool restored;

    /// <summary>Counts an item for an active quest, hides it and saves; false (the item stays) while the quest is not active.</summary>
    public bool OnCollected(GameObject item)
    {
        if (quest == null || !quest.active)
        {
            return false;
        }

        quest.AddProgress(1);
        item.SetActive(false);
        Save();
        return true;
    }

    public virtual void Save()
    {
        if (quest != null)
        {
            Database.Write<JSONNode>(quest.id, ItemsKey, SerializeJSON());
        }
    }

    public virtual void Load()
    {
        if (quest != null)
        {
            DeserializeJSON(Database.Read<JSONNode>(quest.id, ItemsKey, "{}"));
        }
    }

    /// <summary>One {"collected": hidden} per item, in list order.</summary>
    public virtual JSONNode SerializeJSON()
    {
        var array = new JSONArray();
        foreach (var item in items)
        {
            array.Add(new JSONObject { ["collected"] = item == null || !item.ActiveSelf });
        }

        return array;
    }

    public virtual void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data is not JSONArray array)
        {
            return;
        }

        for (var i = 0; i < array.Count && i < items.Count; i++)
        {
            if (items[i] != null)
            {
                items[i].SetActive(!array[i]["collected"].AsBool);
            }
        }
    }

    /// <summary>Sets the target to the number of items, as the editor does when the helper's settings change.</summary>
    public void MatchTargetToItems()
    {
        quest = GameObject.GetComponent<ManualProgressQuest>();
        if (quest != null)
        {
            quest.progressTargetValue = items.Count;
        }
    }

    protected override void Awake()
    {
        quest = GameObject.GetComponent<ManualProgressQuest>();
        if (quest == null)
        {
            Debug.LogError("A QuestHelperCollectItems needs a ManualProgressQuest on its object", this);
            return;
        }

        quest.onAssigned += OnAssigned;
        if (quest.progressTargetValue != items.Count)
        {
            Debug.LogError("Quest " + quest.id + " has mismatched target progress!", this);
        }

        foreach (var item in items)
        {
            if (item == null)
            {
                continue;
            }

            var collectible = item.GetComponent<QuestCollectItem>();
            if (collectible == null)
            {
                collectible = item.AddComponent<QuestCollectItem>();
            }

            collectible.questHelper = this;
        }
    }

    protected override void Start()
    {
        if (quest == null)
        {
            return;
        }

        var shown = spawnType == SpawnType.ITEMS_ALWAYS_PRESENT
            ? !quest.readyToComplete
            : quest.active && !quest.readyToComplete;
        foreach (var item in items)
        {
            if (item != null)
            {
                item.SetActive(shown);
            }
        }

        Load();
        restored = true;
    }

    protected override void OnDestroy()
    {
        if (quest != null)
        {
            quest.onAssigned -= OnAssigned;
        }
    }

    private void OnAssigned()
    {
        if (spawnType == SpawnType.ITEMS_SPAWN_ON_ASSIGN)
        {
            foreach (var item in items)
            {
                if (item != null)
                {
                    item.SetActive(true);
                }
            }

            // The quest's first-frame step re-raises its assignment; the saved flags must win over it.
            if (restored)
            {
                Load();
            }
        }

        foreach (var item in items)
        {
            var collectible = item != null ? item.GetComponent<QuestCollectItem>() : null;
            if (collectible != null)
            {
                collectible.onCollectable.Invoke();
            }
        }
    }
}
