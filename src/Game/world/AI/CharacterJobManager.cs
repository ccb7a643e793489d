using Engine;
using Tolm.Core;

/// <summary>
/// Runs an AI character's jobs one at a time: a job of higher priority interrupts the current one, and when the
/// current job ends the highest-priority job left (the earliest among equals) begins.
/// </summary>
/// <remarks>Main thread only. Job callbacks run inside the per-frame step, <see cref="Assign"/> and the cancels.</remarks>
public class CharacterJobManager : Behaviour
{
    public Action? onCurrentJobComplete;
    public BaseAICharacter? owner;
    public List<BaseJob> jobs = [];

    private BaseJob? currentJob;

    public BaseJob? CurrentJob => currentJob;

    public string currentJobID => currentJob?.id ?? "";

    public int currentJobPriority => currentJob?.priority ?? 0;

    /// <summary>
    /// Adds a job and makes it current. A current job of lower priority is paused; one of the same or higher priority
    /// makes this refuse (false) unless <paramref name="returnFalseIfHasHigherOrSamePriorityJob"/> is cleared.
    /// </summary>
    public bool Assign(BaseJob job, int priority = 0, string id = "", bool returnFalseIfHasHigherOrSamePriorityJob = true)
    {
        ArgumentNullException.ThrowIfNull(job);
        job.owner = owner;
        job.id = id;
        job.priority = priority;
        if (currentJob != null)
        {
            if (currentJob.priority < priority)
            {
                currentJob.state = BaseJob.JobState.PAUSED;
                currentJob.OnPaused();
            }
            else if (returnFalseIfHasHigherOrSamePriorityJob)
            {
                return false;
            }
        }

        jobs.Add(job);
        SetActiveJob(job);
        return true;
    }

    public void SetActiveJob(BaseJob job)
    {
        currentJob = job;
        job.state = BaseJob.JobState.ACTIVE;
        job.OnBegin();
    }

    /// <summary>Drops the current job and begins the best one left, then tells the old job it completed when asked.</summary>
    public void LoadNextJob(bool callCompletedOnOldJob = true)
    {
        var old = currentJob;
        if (old != null)
        {
            jobs.Remove(old);
        }

        if (jobs.Count == 0)
        {
            currentJob = null;
        }
        else
        {
            var best = jobs[0];
            foreach (var job in jobs)
            {
                if (job.priority > best.priority)
                {
                    best = job;
                }
            }

            SetActiveJob(best);
        }

        if (callCompletedOnOldJob)
        {
            old?.OnCompleted();
        }
    }

    public void CancelActiveJob()
    {
        if (currentJob == null)
        {
            return;
        }

        currentJob.state = BaseJob.JobState.CANCELLED;
        currentJob.OnCancelled();
        LoadNextJob(false);
    }

    public void CancelAllJobs()
    {
        // A copy: a cancel callback that touches the list must not break the walk.
        foreach (var job in jobs.ToArray())
        {
            job.state = BaseJob.JobState.CANCELLED;
            job.OnCancelled();
        }

        jobs.Clear();
        currentJob = null;
    }

    protected override void Awake() => owner = GetComponent<BaseAICharacter>();

    protected override void Update()
    {
        if (owner == null || currentJob == null)
        {
            return;
        }

        if (currentJob.state == BaseJob.JobState.ACTIVE)
        {
            currentJob.Tick();
        }

        if (currentJob?.state == BaseJob.JobState.COMPLETED)
        {
            LoadNextJob(true);
            onCurrentJobComplete?.Invoke();
        }
    }
}
