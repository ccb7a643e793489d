public static partial class Crafting
{
    /// <summary>The parameters of one craft.</summary>
    public class Context
    {
        public bool useTargetLevel;
        public int targetLevel = 1;
        public int levelRangeBelow = 5;
        public int levelRangeAbove = 5;

        /// <summary>The factor applied to every rolled stat value.</summary>
        public float luck;
    }
}
