public partial class UIHealthBar
{
    /// <summary>How the bar finds the module it shows.</summary>
    public enum HealthMode
    {
        FIND_IN_PARENT = 0,
        SET_MANUALLY = 1,
        SET_BY_CODE = 2,
    }
}
