using System.Globalization;
using Tolm.Core;

/// <summary>
/// One thing an AI character does: a small state machine run by its <see cref="CharacterJobManager"/>, which reports
/// its end through its state and callbacks.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract partial class BaseJob : IJob
{
    public List<string> Log = [];
    public Dictionary<string, string> Status = [];
    public BaseAICharacter? owner;
    public int priority;
    public string id = "";

    private CInvoker.CallHandle? retry;

    public JobState state { get; set; } = JobState.NONE;

    public string fullLog => string.Concat(Log.Select(line => line + "\n"));

    public abstract void OnBegin();

    public abstract void Tick();

    public abstract void OnCompleted();

    public abstract void OnPaused();

    public abstract void OnCancelled();

    public abstract string GetName();

    public void AddJobLog(string log) => Log.Add(log);

    public void ClearLog() => Log = [];

    public void SetJobStatus<T>(string id, T data) =>
        Status[id] = Convert.ToString(data, CultureInfo.InvariantCulture) ?? "";

    public void SetState(JobState state) => this.state = state;

    public void Complete() => state = JobState.COMPLETED;

    /// <summary>Whether the job is the one its owner's manager runs now, and running.</summary>
    protected bool IsRunning => state == JobState.ACTIVE && owner != null && owner.jobManager != null && owner.jobManager.CurrentJob == this;

    /// <summary>
    /// Runs <see cref="OnBegin"/> again after a delay of real time. Only the latest retry counts, and only while the
    /// job is still the running one: an ended or paused job must never steer the agent again.
    /// </summary>
    protected void ScheduleRetry(float seconds)
    {
        DropRetry();
        CInvoker.CallHandle? handle = null;
        handle = CInvoker.InvokeDelayedCancelable(
            () =>
            {
                if (ReferenceEquals(retry, handle) && IsRunning)
                {
                    retry = null;
                    OnBegin();
                }
            },
            seconds);
        retry = handle;
    }

    /// <summary>Withdraws a pending retry; the scheduler may still fire it, which the guard then ignores.</summary>
    protected void DropRetry()
    {
        retry?.Cancel();
        retry = null;
    }

    protected void LogDebug(string message)
    {
        if (owner != null && owner.debug)
        {
            Engine.Debug.Log(message);
        }
    }
}
