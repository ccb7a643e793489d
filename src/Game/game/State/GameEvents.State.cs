public static partial class GameEvents
{
    /// <summary>
    /// A new store starts at INIT, and no Enter operation returns there.
    /// </summary>
    public enum State
    {
        INIT = 0,
        MENU = 1,
        PLAYING = 2,
        COMPLETE = 3,
    }
}
