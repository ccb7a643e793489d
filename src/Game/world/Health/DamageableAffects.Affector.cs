using Tolm.Core;

public sealed partial class DamageableAffects
{
    /// <summary>One effect from one source; a value record, copied in and out of the list.</summary>
    public struct Affector
    {
        /// <summary>Who applied the effect first.</summary>
        public Entity? dealer;

        public Type affect;

        /// <summary>Game time at which the effect was last set to end; kept for information.</summary>
        public float expiry;

        /// <summary>The value of the first application.</summary>
        public double value;

        public string source;

        /// <summary>The scheduled end of the effect.</summary>
        public CInvoker.CallHandle timer;
    }
}
