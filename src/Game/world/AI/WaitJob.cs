/// <summary>Waits until a test, asked once a frame, passes.</summary>
public class WaitJob : BaseJob
{
    /// <summary>
    /// Not checked for null in the constructor; a null test would throw at the first Tick.
    /// </summary>
    public Func<bool> testCompleteFunction;
    public Action? onComplete;
    public Action? onPaused;
    public Action? onCancelled;

    public WaitJob(Func<bool> testCompleteFunction, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
    {
        this.testCompleteFunction = testCompleteFunction;
        this.onComplete = onComplete;
        this.onPaused = onPaused;
        this.onCancelled = onCancelled;
    }

    /// <summary>
    /// Nothing to prepare: the job keeps no progress of its own, so a test that already holds still
    /// completes it only at the next Tick.
    /// </summary>
    public override void OnBegin()
    {
    }

    public override void Tick()
    {
        // An exception from the test leaves the state unchanged and passes to the caller of Tick.
        if (testCompleteFunction())
        {
            state = JobState.COMPLETED;
        }
    }

    public override void OnCompleted() => onComplete?.Invoke();

    public override void OnPaused() => onPaused?.Invoke();

    public override void OnCancelled() => onCancelled?.Invoke();

    public override string GetName() => "Wait Job";
}
