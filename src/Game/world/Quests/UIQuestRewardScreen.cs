using Engine;

/// <summary>The screen that shows a quest's reward until the player collects it.</summary>
/// <remarks>Main thread only. <see cref="instance"/> is the screen that woke last, per engine.</remarks>
public class UIQuestRewardScreen : UIBaseScreen
{
    private static readonly EngineLocal<UIQuestRewardScreen?> _instance = new();

    public UIReward? rewardDisplay;

    [NonSerialized]
    public Reward? reward;

    [NonSerialized]
    public Action? onCollect;

    public static UIQuestRewardScreen? instance
    {
        get
        {
            var screen = _instance.Value;
            return screen != null ? screen : null;
        }
    }

    /// <summary>Shows the reward; an empty reward shows nothing and reports it collected at once.</summary>
    public virtual void Show(Reward reward, Action? onCollect)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (reward.type == Tolm.Core.BaseReward.Type.NONE)
        {
            onCollect?.Invoke();
            return;
        }

        Show();
        this.reward = reward;
        this.onCollect = onCollect;
        if (rewardDisplay != null)
        {
            rewardDisplay.Refresh(reward);
        }

        EnableButtons(true);
    }

    /// <summary>The collect button: hides the screen, credits the local player, then reports the reward collected.</summary>
    public virtual void OnClickCollect()
    {
        EnableButtons(false);
        Hide();
        var shown = reward;
        var collected = onCollect;
        reward = null;
        onCollect = null;
        if (shown != null)
        {
            shown.GiveInstant(PlayerCharacter.localPlayer);
        }

        collected?.Invoke();
    }

    protected override void OnWake()
    {
        _instance.Value = this;
        base.OnWake();
    }
}
