public partial class TimedUpgradeManager
{
    /// <summary>The saved record: every configured booster, in list order.</summary>
    public class SaveFile
    {
        public List<TimedUpgrade>? data = [];
    }
}
