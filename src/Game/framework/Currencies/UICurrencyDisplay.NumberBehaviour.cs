namespace Tolm.Core;

public partial class UICurrencyDisplay
{
    /// <summary>How the shown number follows the amount.</summary>
    public enum NumberBehaviour
    {
        /// <summary>Jumps to each new amount.</summary>
        INSTANT = 0,

        /// <summary>Counts up, jumps down.</summary>
        COUNT_WHEN_ADDING = 1,

        /// <summary>Counts down, jumps up.</summary>
        COUNT_WHEN_SPENDING = 2,

        COUNT_BOTH = 3,
    }
}
