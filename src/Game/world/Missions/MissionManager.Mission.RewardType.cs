public partial class MissionManager
{
    public partial class Mission
    {
        /// <summary>
        /// MakeQuest turns CURRENCY_GEMS into "gems" and any other value into "money".
        /// </summary>
        public enum RewardType
        {
            CURRENCY_MONEY = 0,
            CURRENCY_GEMS = 1,
        }
    }
}
