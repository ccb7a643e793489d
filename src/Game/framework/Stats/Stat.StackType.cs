/*
 * Selects whether adding by Stat sums or multiplies an existing entry.
 */
namespace Tolm.Core;

public partial class Stat
{
    public enum StackType
    {
        /// <summary>Values add.</summary>
        ADDITIVE = 0,

        /// <summary>Values multiply.</summary>
        MULTIPLICATIVE = 1,
    }
}
