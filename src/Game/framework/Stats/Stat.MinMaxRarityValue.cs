namespace Tolm.Core;

public partial class Stat
{
    /// <summary>A roll range of a crafted item's stat.</summary>
    public class MinMaxRarityValue
    {
        public Stat? stat;
        public double minValue;
        public double maxValue;

        /// <summary>The chance of this stat being rolled; rolling does not consult it.</summary>
        public float chance = 1;
    }
}
