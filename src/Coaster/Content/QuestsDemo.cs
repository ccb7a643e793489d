using System.Numerics;
using Engine;
using Tolm.Components;

namespace Coaster.Content;

/// <summary>
/// Drives the quests scene: M opens or closes the missions screen, whose rows it stacks, and each bone gathered
/// counts towards the bone missions.
/// </summary>
public sealed class QuestsDemo : Behaviour
{
    /// <summary>The mission types that bones count towards.</summary>
    public static readonly string[] BoneMissions = ["bones", "moreBones"];

    private const float RowStep = 200;

    public ManualProgressQuest? quest;
    public UIMissionScreen? missions;

    private double counted;

    protected override void Start()
    {
        if (quest != null)
        {
            counted = quest.progressValue;
            quest.onProgress += CountBones;
        }
    }

    protected override void OnDestroy()
    {
        if (quest != null)
        {
            quest.onProgress -= CountBones;
        }
    }

    protected override void Update()
    {
        if (missions == null || !Input.GetKeyDown(KeyCode.M))
        {
            return;
        }

        if (missions.isVisible)
        {
            missions.Hide();
            return;
        }

        missions.Show();
        var rows = missions.list!.list;
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, RowStep * (1 - i));
        }
    }

    private void CountBones()
    {
        var manager = MissionManager.instance;
        if (quest == null || manager == null)
        {
            return;
        }

        foreach (var type in BoneMissions)
        {
            manager.ProgressMission(type, quest.progressValue - counted);
        }

        counted = quest.progressValue;
    }
}
