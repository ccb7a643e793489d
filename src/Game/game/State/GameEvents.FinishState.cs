public static partial class GameEvents
{
    /// <summary>
    /// Passed to EnterLevelComplete, which raises onLevelWin or onLevelFail by it.
    /// </summary>
    public enum FinishState
    {
        WIN = 0,
        FAIL = 1,
    }
}
