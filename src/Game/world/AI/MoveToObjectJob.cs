/*
 * Asks the agent for a path in OnBegin and tests for arrival in Tick, which calls OnBegin again to
 * refresh the path. The two share isMoving, set once a path is accepted, so Tick does nothing
 * while a first path is being retried. Arriving, or losing the target, only sets COMPLETED; the
 * manager then begins the next job left before OnCompleted runs the caller's callback.
 */
using System.Numerics;
using Engine;

/// <summary>Walks the owner's navigation agent to an object, following it with a new path every half second.</summary>
public class MoveToObjectJob : BaseJob
{
    private const float RepathSeconds = 0.5f;
    private const float RetrySeconds = 1f;

    public Transform? targetObject;
    public Vector3? desiredEndDirection;
    public float radialThreshhold;
    public Action? onComplete;
    public Action? onPaused;
    public Action? onCancelled;
    public bool isMoving;
    /// <summary>
    /// Seconds since the last accepted path, not time spent standing still.
    /// </summary>
    public float idleTime;

    public MoveToObjectJob(Transform? targetObject, Vector3? desiredEndDirection = null, float radialThreshhold = 0.1f, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
    {
        this.targetObject = targetObject;
        this.desiredEndDirection = desiredEndDirection;
        this.radialThreshhold = radialThreshhold;
        this.onComplete = onComplete;
        this.onPaused = onPaused;
        this.onCancelled = onCancelled;
    }

    public MoveToObjectJob(Transform? targetObject, float radialThreshhold, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
        : this(targetObject, null, radialThreshhold, onComplete, onPaused, onCancelled)
    {
    }

    public override void OnBegin()
    {
        var agent = owner != null ? owner.agent : null;
        if (owner == null || agent == null || !agent.IsActiveAndEnabled)
        {
            return;
        }

        if (targetObject == null)
        {
            state = JobState.COMPLETED;
            return;
        }

        if (!agent.SetDestination(targetObject.Position))
        {
            LogDebug("MoveToObjectJob Can't path to target point");
            ScheduleRetry(RetrySeconds);
            return;
        }

        isMoving = true;
        idleTime = 0f;
    }

    public override void Tick()
    {
        if (!isMoving || owner == null)
        {
            return;
        }

        // A vanished target also ends in onComplete, so that callback must check the target
        // itself.
        if (targetObject == null)
        {
            state = JobState.COMPLETED;
            return;
        }

        var agent = owner.agent;
        // With radius 0.5 and threshold 0.1 the reach is 0.6: a distance of 0.59 arrives, 0.7
        // walks on.
        var reach = (agent != null ? agent.Radius : 0f) + radialThreshhold;
        var position = owner.Transform.Position;
        if (Vector3.Distance(position, targetObject.Position) < reach)
        {
            if (agent != null)
            {
                agent.ResetPath();
            }

            owner.LookAt(desiredEndDirection is { } direction ? position + direction : targetObject.Position);
            state = JobState.COMPLETED;
            return;
        }

        idleTime += Time.DeltaTime;
        if (idleTime > RepathSeconds)
        {
            LogDebug("MoveToObjectJob repathed while moving");
            // Cleared first, so a refused path leaves Tick idle until the retry; an accepted one
            // sets it again and zeroes the timer.
            isMoving = false;
            OnBegin();
        }
    }

    public override void OnCompleted()
    {
        DropRetry();
        onComplete?.Invoke();
    }

    public override void OnPaused()
    {
        // A retry left pending could otherwise fire after the job resumes and begin it a second
        // time.
        DropRetry();
        if (owner != null && owner.agent != null)
        {
            owner.agent.ResetPath();
        }

        onPaused?.Invoke();
    }

    public override void OnCancelled()
    {
        DropRetry();
        onCancelled?.Invoke();
    }

    public override string GetName() => "Move To Object";
}
