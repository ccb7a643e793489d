/*
 * How QuestReward.GiveReward hands a reward over; NO_REWARD gives nothing but still reports it
 * collected.
 */
namespace Tolm.Components;

public partial class QuestReward
{
    public enum RewardType
    {
        NO_REWARD = 0,
        PICKUP = 1,
        UI_QUEST_REWARD_SCREEN = 2,
        INSTANT = 3,
    }
}
