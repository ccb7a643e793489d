using System.Globalization;
using Engine;
using Tolm.Components;
using Tolm.Core;

public partial class MissionManager
{
    /// <summary>One mission of the list: which kind, its goal and its reward; its quest is made when the manager wakes.</summary>
    public partial class Mission
    {
        public MissionDataReference type = new();
        public double goal;
        public RewardType rewardType = RewardType.CURRENCY_MONEY;
        public BaseReward.Size rewardSize = BaseReward.Size.SMALL;

        [NonSerialized]
        public ManualProgressQuest? quest;

        /// <summary>
        /// Makes the mission's quest on a child "title-index" of <paramref name="parent"/> (which is its id in the store)
        /// with an instant currency reward by size, and loads its record.
        /// </summary>
        public virtual ManualProgressQuest? MakeQuest(Transform parent, int index)
        {
            var data = type.data;
            if (data == null)
            {
                Debug.LogError("Mission " + index.ToString(CultureInfo.InvariantCulture) + " names no mission data \"" + type.type + "\"; it is left out");
                return null;
            }

            var title = data.title ?? "";
            var go = new GameObject(title + "-" + index.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(parent, false);
            var made = go.AddComponent<ManualProgressQuest>();
            made.id = go.Name;
            made.title = title;
            made.progressPrefix = data.progressPrefix ?? "";
            made.progressSuffix = data.progressSuffix ?? "";
            made.progressTargetValue = goal;
            made.onProgressComplete += ShowNotice;

            var reward = go.AddComponent<QuestReward>();
            reward.rewardMode = QuestReward.RewardType.INSTANT;
            reward.reward.MakeCurrencyReward(new CurrencyReference(rewardType == RewardType.CURRENCY_GEMS ? "gems" : "money"), rewardSize);
            made.Load();
            quest = made;
            return made;
        }

        private static void ShowNotice()
        {
            var button = UIMissionButton.instance;
            if (button != null)
            {
                button.SetNotificationActive(true);
            }
        }
    }
}
