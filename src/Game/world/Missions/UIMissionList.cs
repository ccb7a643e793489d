/*
 * Rebuilds its rows from the manager's active missions, clearing the old ones first, so without a
 * manager none are added.
 */
using Tolm.UI;

/// <summary>The assigned missions, in list order.</summary>
public class UIMissionList : BaseUIList<UIMission, MissionManager.Mission>
{
    public override void BuildList()
    {
        ClearList();
        var manager = MissionManager.instance;
        if (manager == null)
        {
            return;
        }

        foreach (var mission in manager.activeMissions)
        {
            AddItem(mission);
        }
    }
}
