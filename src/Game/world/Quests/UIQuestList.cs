using Tolm.Components;

namespace Tolm.UI;

/// <summary>The list of the active quests, rebuilt whenever a quest joins or leaves it.</summary>
public class UIQuestList : BaseUIList<UIQuest, Quest>
{
    public override void BuildList()
    {
        ClearList();
        foreach (var quest in Quest.activeQuests)
        {
            AddItem(quest);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Quest.onActiveQuestListChanged += Rebuild;
    }

    // A list of a scene gone must not be rebuilt by the next scene's quests.
    protected override void OnDestroy() => Quest.onActiveQuestListChanged -= Rebuild;

    private void Rebuild()
    {
        if (this)
        {
            BuildList();
        }
    }
}
