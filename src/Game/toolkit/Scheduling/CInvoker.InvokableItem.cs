using Engine;

public sealed partial class CInvoker
{
    /// <summary>One scheduled call, kept in the scheduler's record arrays.</summary>
    private struct InvokableItem : IPooledRecord
    {
        public int State { readonly get; set; }

        public Action? func;
        public string id;
        public float executeAtTime;
        public float delay;
        public int repetitions;

        /// <summary>Fills a fresh record in place: a copy of a whole record would pay a write barrier for each reference.</summary>
        public void Start(Action? func, float delay, int repetitions, string id, EngineClock clock)
        {
            this.func = func;
            this.id = id;
            this.delay = delay;
            this.repetitions = repetitions;

            // Before game time has begun to run, the delay counts from the start of the app, so start-up time counts towards it.
            executeAtTime = (float)clock.GameTimeNow == 0f ? delay : (float)clock.RealtimeSinceStartup + delay;
        }
    }
}
