public partial class ResourceSpawnerParenter
{
    /// <summary>
    /// Read once per pickup, in Parent, so later changes affect only new pickups.
    /// </summary>
    public enum DeparentTiming
    {
        DO_NOT_DEPARENT = 0,
        DEPARENT_AT_FIXED_TIME = 1,
        DEPARENT_AT_ANIMATION_FINISHED = 2,
    }
}
