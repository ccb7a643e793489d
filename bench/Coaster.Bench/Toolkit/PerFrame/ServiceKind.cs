namespace Coaster.Bench.Toolkit.PerFrame;

public enum ServiceKind
{
    /// <summary>Scheduler calls that repeat for good.</summary>
    SchedulerRepeating,

    /// <summary>One-shot scheduler calls that schedule themselves again from their callback.</summary>
    SchedulerRescheduling,

    /// <summary>Game-time timers that make a new timer from their callback.</summary>
    Timers,

    /// <summary>Tweens that start again when they complete.</summary>
    Tweens,

    /// <summary>Two-second countdowns that start a new one when they end.</summary>
    Countdowns,
}
