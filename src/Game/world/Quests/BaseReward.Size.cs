/*
 * Sizes that a reward's amount tables turn into numbers: in Reward, SMALL money pays 1 and LARGE
 * pays 100.
 */
namespace Tolm.Core;

public abstract partial class BaseReward
{
    public enum Size
    {
        SMALL = 0,
        NORMAL = 1,
        LARGE = 2,
    }
}
