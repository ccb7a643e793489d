namespace Tolm.Core;

public partial class Stat
{
    /// <summary>A roll range of a stat.</summary>
    public class MinMaxValue
    {
        public Stat? stat;
        public double minValue;
        public double maxValue;
    }
}
