public partial class UIResourceInventoryDisplay
{
    /// <summary>
    /// RebuildList reads it: PREFIX_MAX_SUFFIX writes only the limit, CURRENT_AND_MAX the displayed
    /// total first.
    /// </summary>
    public enum MaxItemsDisplayMode
    {
        NONE = 0,
        PREFIX_MAX_SUFFIX = 1,
        CURRENT_AND_MAX = 2,
    }
}
