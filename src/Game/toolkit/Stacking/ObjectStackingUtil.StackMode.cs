public static partial class ObjectStackingUtil
{
    /// <summary>The order in which a stack's grid fills.</summary>
    public enum StackMode
    {
        /// <summary>Columns upwards first, then rows along the forward axis, then rows to the sides.</summary>
        UPWARDS_SIDEWAYS_BACKWARDS,

        /// <summary>Rows along the forward axis first, then to the sides, then layers upwards.</summary>
        SIDEWAYS_BACKWARDS_UPWARDS,
    }
}
