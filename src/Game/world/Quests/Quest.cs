using System.Globalization;
using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>
/// A goal in the scene: assigned, it progresses towards its target and is completed, raising an event at each step.
/// Its state is saved under the store "quest" and its <see cref="id"/>; the assigned quests stand in
/// <see cref="activeQuests"/> for the quest list.
/// </summary>
/// <remarks>Main thread only. The active list is kept per engine and outlives scenes.</remarks>
public class Quest : Behaviour, IJsonSerializable, ISaveLoad
{
    public const string Store = "quest";

    private static readonly EngineLocal<List<Quest>> _activeQuests = new(() => []);
    private static readonly EngineLocal<Action?> _onActiveQuestListChanged = new();

    public string id = "";
    public double progressTargetValue;
    public bool autoComplete;
    public string title = "Collect Dinosaur Bones";
    public string progressPrefix = "";
    public string progressSuffix = " Bones";
    public Action? onAssigned;
    public Action? onProgress;
    public Action? onProgressComplete;
    public Action? onComplete;

    [NonSerialized]
    public double _lastCheckedProgress = -1;

    /// <summary>The quests assigned and not completed, in order of assignment.</summary>
    public static List<Quest> activeQuests => _activeQuests.Value;

    /// <summary>Raised when a quest joins or leaves <see cref="activeQuests"/>.</summary>
    public static Action? onActiveQuestListChanged
    {
        get => _onActiveQuestListChanged.Value;
        set => _onActiveQuestListChanged.Value = value;
    }

    public bool active { get; set; }

    public virtual double progress => 0;

    public virtual bool readyToComplete => progress >= progressTargetValue;

    public virtual bool completed => readyToComplete && !active;

    public virtual string progressString =>
        progressPrefix + progress.ToString(CultureInfo.CurrentCulture) + " / " + progressTargetValue.ToString(CultureInfo.CurrentCulture) + progressSuffix;

    public virtual QuestReward? reward => GameObject.GetComponent<QuestReward>();

    /// <summary>Assigns the quest, unless it is active already or its target is already met.</summary>
    public void SetActive()
    {
        if (active || readyToComplete)
        {
            return;
        }

        active = true;
        OnAssigned();
        Save();
    }

    public virtual bool CheckProgress()
    {
        if (progress != _lastCheckedProgress)
        {
            _lastCheckedProgress = progress;
            OnProgress();
        }

        if (progress >= progressTargetValue)
        {
            OnProgressComplete();
            if (autoComplete)
            {
                OnComplete();
            }

            return true;
        }

        return false;
    }

    /// <summary>Completes an active quest that has reached its target, and saves; a completed one never completes again.</summary>
    public virtual bool TryToComplete()
    {
        if (!readyToComplete || !active)
        {
            return false;
        }

        OnComplete();
        Save();
        return true;
    }

    public virtual void OnAssigned()
    {
        if (!activeQuests.Contains(this))
        {
            activeQuests.Add(this);
        }

        onActiveQuestListChanged?.Invoke();
        onAssigned?.Invoke();
    }

    public virtual void OnProgress() => onProgress?.Invoke();

    public virtual void OnProgressComplete() => onProgressComplete?.Invoke();

    public virtual void OnComplete()
    {
        active = false;
        activeQuests.Remove(this);
        onActiveQuestListChanged?.Invoke();
        onComplete?.Invoke();
    }

    public virtual void Save() => Database.Write<JSONNode>(Store, id, SerializeJSON());

    public virtual void Load() => DeserializeJSON(Database.Read<JSONNode>(Store, id, "{}"));

    public virtual JSONNode SerializeJSON() => new JSONObject { ["active"] = active };

    public virtual void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.HasKey("active"))
        {
            active = data["active"].AsBool;
        }
    }

    protected override void Awake() => Load();

    protected override void Start()
    {
        if (active)
        {
            OnAssigned();
        }
    }

    // A destroyed quest (a scene unloaded) must not stay listed as active.
    protected override void OnDestroy()
    {
        if (activeQuests.Remove(this))
        {
            onActiveQuestListChanged?.Invoke();
        }
    }
}
