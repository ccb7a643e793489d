/*
 * Selects which of a reward's references is paid out; NONE gives nothing.
 */
namespace Tolm.Core;

public abstract partial class BaseReward
{
    public enum Type
    {
        CURRENCY = 0,
        RESOURCES = 1,
        COSMETIC = 2,
        NONE = 3,
    }
}
