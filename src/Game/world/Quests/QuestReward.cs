using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>Gives its reward when the quest beside it completes: at once, flying to the player, or through the reward screen.</summary>
/// <remarks>Main thread only. <see cref="onCollectedReward"/> is raised once the reward has been handed over.</remarks>
public partial class QuestReward : Behaviour
{
    public RewardType rewardMode = RewardType.PICKUP;
    public GameCharacter? optionalPickupSourceCharacter;
    public Reward reward = new();
    public Action? onCollectedReward;

    [NonSerialized]
    public Quest? quest;

    public virtual void GiveReward()
    {
        switch (rewardMode)
        {
            case RewardType.NO_REWARD:
                Collected();
                break;
            case RewardType.PICKUP:
                // Nothing flies for an empty reward, so nothing would ever report it handed over.
                var player = PlayerCharacter.localPlayer;
                if (reward.type == BaseReward.Type.NONE || player == null)
                {
                    if (player == null)
                    {
                        Debug.LogError("The quest reward cannot fly to the player: there is no local player", this);
                    }

                    Collected();
                    break;
                }

                if (optionalPickupSourceCharacter != null)
                {
                    reward.GiveUsingPickup(optionalPickupSourceCharacter, player, Collected);
                }
                else
                {
                    reward.GiveUsingPickup(Transform.Position, player, Collected);
                }

                break;
            case RewardType.UI_QUEST_REWARD_SCREEN:
                var screen = UIQuestRewardScreen.instance;
                if (screen == null)
                {
                    Debug.LogError("The quest reward needs a reward screen in the scene", this);
                    Collected();
                    break;
                }

                screen.Show(reward, Collected);
                break;
            case RewardType.INSTANT:
                reward.GiveInstant(PlayerCharacter.localPlayer);
                Collected();
                break;
        }
    }

    protected override void Awake()
    {
        quest = GameObject.GetComponent<Quest>();
        if (quest == null)
        {
            Debug.LogError("A QuestReward needs a Quest on its object", this);
            return;
        }

        quest.onComplete += GiveReward;
    }

    private void Collected() => onCollectedReward?.Invoke();
}
