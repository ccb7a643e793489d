using Engine;

public sealed partial class CInvoker
{
    /// <summary>One scheduled call, kept in the scheduler's record arrays.</summary>
    /// <remarks>Its id is the record's tag in the list.</remarks>
    private struct InvokableItem
    {
        public Action? func;
        public float executeAtTime;
        public float delay;
        public int repetitions;

        public InvokableItem(Action? func, float delay, int repetitions, EngineClock clock)
        {
            this.func = func;
            this.delay = delay;
            this.repetitions = repetitions;

            // Before game time has begun to run, the delay counts from the start of the app, so start-up time counts towards it.
            executeAtTime = (float)clock.GameTimeNow == 0f ? delay : (float)clock.RealtimeSinceStartup + delay;
        }
    }
}
