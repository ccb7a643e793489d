using Engine;

public sealed partial class CInvoker
{
    /// <summary>One scheduled call. Pooled by the scheduler: no one outside its lists holds a reference.</summary>
    private sealed class InvokableItem
    {
        public Action? func;
        public float executeAtTime;
        public string id = "";
        public float delay;
        public int repetitions;

        public void Set(Action? func, float delay, string id, int repetitions)
        {
            this.func = func;
            this.delay = delay;
            this.id = id;
            this.repetitions = repetitions;

            // Before game time has begun to run, the delay counts from the start of the app, so start-up time counts towards it.
            executeAtTime = Time.GameTime == 0f ? delay : Time.RealtimeSinceStartup + delay;
        }

        public bool Matches(string? other) => string.Equals(id, other ?? "", StringComparison.Ordinal);

        public void Clear()
        {
            func = null;
            id = "";
        }
    }
}
