namespace Tolm.Core;

public abstract partial class BaseQuantityDisplay<TScriptable, TReference, TQuantity, TDatabase>
{
    /// <summary>Which amount the player must hold for the display to count as affordable.</summary>
    public enum ColorType
    {
        /// <summary>Affordable when the player holds at least the amount shown.</summary>
        REQUIRE_FULL_VALUE = 0,

        /// <summary>Affordable when the player holds more than 0.</summary>
        REQUIRE_MORE_THAN_ZERO = 1,
    }
}
