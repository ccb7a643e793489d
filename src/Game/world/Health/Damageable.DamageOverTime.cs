using Engine;

public partial class Damageable
{
    /// <summary>Running damage over time by source key.</summary>
    [NonSerialized]
    public Dictionary<string, CInvoker.CallHandle> dotTimers = [];

    // Ticks still to come per source, counted here because the scheduler only sees a call from its next step on:
    // a second call in the frame of the first must still find and extend it.
    [NonSerialized]
    private readonly Dictionary<string, DotRun> dotRuns = [];

    /// <summary>
    /// Deals <paramref name="dps"/> × <paramref name="time"/> spread evenly over one tick per <paramref name="frequency"/>
    /// seconds of real time. A source already burning gets the new ticks added to its run, at its own per-tick amount.
    /// Ticks show no numbers; one on a dead or invincible module does nothing but still counts.
    /// </summary>
    public void TakeDamageOverTime(GameCharacter? dealer, double dps, float time, float frequency = 0.5f, Damage.Type type = Damage.Type.DEFAULT, string source = "")
    {
        source ??= "";
        if (!(frequency > 0) || !float.IsFinite(frequency))
        {
            Debug.LogError("Damage over time needs a finite frequency above 0, got " + frequency.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return;
        }

        var ticks = (int)MathF.Floor(time / frequency);
        if (ticks < 1)
        {
            return;
        }

        var perTick = time * dps / ticks;
        DropFinishedRuns();
        if (dotRuns.TryGetValue(source, out var running))
        {
            running.remaining += ticks;
            if (running.handle.IsValid())
            {
                running.handle.AddRepetitions(ticks);
            }
            else
            {
                running.notYetAdded += ticks;
            }

            return;
        }

        var run = new DotRun();
        run.handle = CInvoker.InvokeDelayedCancelable(() => Tick(run, perTick, dealer, type), frequency, ticks);
        run.remaining = ticks;
        dotRuns[source] = run;
        dotTimers[source] = run.handle;
    }

    private void Tick(DotRun run, double perTick, GameCharacter? dealer, Damage.Type type)
    {
        run.remaining--;
        if (run.notYetAdded > 0)
        {
            // Now active, the call can take the ticks asked for before the scheduler had it.
            run.handle.AddRepetitions(run.notYetAdded);
            run.notYetAdded = 0;
        }

        TakeDamage(perTick, dealer, type);
    }

    private void DropFinishedRuns()
    {
        foreach (var (source, run) in dotRuns)
        {
            if (run.remaining <= 0)
            {
                dotRuns.Remove(source);
                dotTimers.Remove(source);
            }
        }
    }

    private sealed class DotRun
    {
        public CInvoker.CallHandle handle = null!;
        public int remaining;
        public int notYetAdded;
    }
}
