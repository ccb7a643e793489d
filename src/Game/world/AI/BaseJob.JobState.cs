public abstract partial class BaseJob
{
    /// <summary>
    /// Only ACTIVE jobs are ticked; COMPLETED makes the manager move on.
    /// </summary>
    public enum JobState
    {
        NONE = 0,
        ACTIVE = 1,
        PAUSED = 2,
        COMPLETED = 3,
        CANCELLED = 4,
    }
}
