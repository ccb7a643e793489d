/// <summary>
/// Turns each mission of its list into a saved quest with an instant reward, keeps up to three of them assigned (in
/// list order) and hands progress reported by mission type to them.
/// </summary>
/// <remarks>Main thread only. It does not register itself: the singleton finds it in the scene.</remarks>
public partial class MissionManager : SafeInstancedComponent<MissionManager>
{
    private const int Offered = 3;

    public List<Mission> missions = [];

    public List<Mission> activeMissions => missions.FindAll(m => m.quest != null && m.quest.active);

    public bool hasCompletedMissions => activeMissions.Exists(m => m.quest!.readyToComplete);

    /// <summary>Adds progress to every mission of the type; each quest counts it only while assigned and below its goal.</summary>
    public virtual void ProgressMission(string type, double amount)
    {
        foreach (var mission in missions)
        {
            if (mission.type == type && mission.quest != null)
            {
                mission.quest.AddProgress(amount);
            }
        }
    }

    /// <summary>Assigns missions in list order, those neither active nor completed, until three are assigned.</summary>
    public virtual void CheckHasActiveMissions()
    {
        var count = activeMissions.Count;
        if (count >= Offered)
        {
            return;
        }

        foreach (var mission in missions)
        {
            var quest = mission.quest;
            if (quest == null || quest.active || quest.completed)
            {
                continue;
            }

            quest.SetActive();
            count++;
            if (count > Offered - 1)
            {
                return;
            }
        }
    }

    protected override void OnWake()
    {
        for (var i = 0; i < missions.Count; i++)
        {
            missions[i].MakeQuest(Transform, i);
        }
    }
}
