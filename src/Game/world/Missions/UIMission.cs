/*
 * Fills one row from a mission's quest and lets the player complete it. Refresh writes the texts,
 * switches between the complete and in-progress objects and binds the button to the quest it has
 * just read. A press runs Complete, which on success has the manager assign further missions and
 * the screen's list rebuild its rows.
 */
using System.Globalization;
using Engine;
using Tolm.UI;

/// <summary>One row of the missions screen: the mission, its progress, its reward and its complete button.</summary>
public class UIMission : BaseUIListItem<MissionManager.Mission>
{
    public Image? icon;
    public Text? title;
    public Text? progress;
    public Text? targetProgress;
    public GameObject? completeBase;
    public GameObject? inProgressBase;
    public Text? rewardAmountComplete;
    public Text? rewardAmountInProgress;
    public Button? completeButton;

    public override void Refresh()
    {
        var quest = data != null ? data.quest : null;
        var mission = data != null ? data.type.data : null;
        if (quest == null || mission == null)
        {
            // Without a quest or mission data the row keeps what it showed before, its button
            // listener included.
            return;
        }

        if (icon != null)
        {
            icon.Sprite = mission.icon;
        }

        Show(title, mission.title ?? "");
        Show(progress, mission.progressPrefix + quest.progress.ToString(CultureInfo.CurrentCulture));
        // Only the target takes the suffix: with prefix "$" and suffix " m", progress 5 of 20
        // reads "$5" and "$20 m".
        Show(targetProgress, mission.progressPrefix + quest.progressTargetValue.ToString(CultureInfo.CurrentCulture) + mission.progressSuffix);
        var ready = quest.readyToComplete;
        if (completeBase != null)
        {
            completeBase.SetActive(ready);
        }

        if (inProgressBase != null)
        {
            inProgressBase.SetActive(!ready);
        }

        var reward = quest.reward;
        var rewardText = reward != null ? reward.reward.asString : "";
        Show(rewardAmountComplete, rewardText);
        Show(rewardAmountInProgress, rewardText);
        if (completeButton != null)
        {
            var button = completeButton;
            // Refresh can run again on the same row; without this, one press would run Complete
            // once per refresh.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Complete(button, quest));
        }
    }

    private static void Complete(Button button, Tolm.Components.Quest quest)
    {
        button.Enabled = false;
        if (!quest.TryToComplete())
        {
            return;
        }

        button.Enabled = true;
        var manager = MissionManager.instance;
        if (manager != null)
        {
            // Must come before the rebuild, which lists active missions only: with two left
            // active, a third is assigned and then shown.
            manager.CheckHasActiveMissions();
        }

        var screen = UIMissionScreen.instance;
        if (screen != null && screen.list != null)
        {
            screen.list.BuildList();
        }
    }

    private static void Show(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
