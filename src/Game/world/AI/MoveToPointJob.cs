/*
 * OnBegin asks the agent for a path and, once one is accepted, sets isMoving, without which Tick
 * does nothing. Tick then either finds the owner close enough, turns it and sets the state to
 * COMPLETED, or times how long it stays near where the path began and calls OnBegin again. When no
 * path can be had, OnBegin schedules a retry, which the completed, paused and cancelled hooks drop
 * first.
 */
using System.Numerics;
using Engine;

/// <summary>Walks the owner's navigation agent to a point, re-pathing while it has not got clear of where it started.</summary>
public class MoveToPointJob : BaseJob
{
    private const float RepathSeconds = 0.5f;
    private const float RetrySeconds = 0.1f;

    public Vector3 targetPoint;
    public Vector3? desiredEndDirection;
    public Transform? desiredEndTarget;
    public float radialThreshhold;
    public Action? onComplete;
    public Action? onPaused;
    public Action? onCancelled;
    public bool isMoving;
    public float idleTime;
    /// <summary>
    /// Written only when a path is accepted, so it marks where the current path began, not the
    /// position at the last tick.
    /// </summary>
    public Vector3 lastCheckedPosition;

    public MoveToPointJob(Vector3 targetPoint, Vector3? desiredEndDirection = null, float radialThreshhold = 0.1f, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
    {
        this.targetPoint = targetPoint;
        this.desiredEndDirection = desiredEndDirection;
        this.radialThreshhold = radialThreshhold;
        this.onComplete = onComplete;
        this.onPaused = onPaused;
        this.onCancelled = onCancelled;
    }

    /// <summary>
    /// The cast on the null passed along picks the direction overload; a bare null would fit this
    /// one equally well.
    /// </summary>
    public MoveToPointJob(Vector3 targetPoint, Transform? desiredEndTarget, float radialThreshhold = 0.1f, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
        : this(targetPoint, (Vector3?)null, radialThreshhold, onComplete, onPaused, onCancelled)
    {
        this.desiredEndTarget = desiredEndTarget;
    }

    public MoveToPointJob(Vector3 targetPoint, float radialThreshhold, Action? onComplete = null, Action? onPaused = null, Action? onCancelled = null)
        : this(targetPoint, (Vector3?)null, radialThreshhold, onComplete, onPaused, onCancelled)
    {
    }

    public override void OnBegin()
    {
        if (owner == null)
        {
            return;
        }

        var agent = owner.agent;
        string message;
        if (agent != null && agent.IsOnNavMesh)
        {
            if (agent.SetDestination(targetPoint))
            {
                isMoving = true;
                idleTime = 0f;
                lastCheckedPosition = owner.Transform.Position;
                return;
            }

            message = "MoveToPointJob Can't path to target point";
        }
        else
        {
            var p = owner.Transform.Position;
            // Only the height changes before the retry: (3, 2, 5) becomes (3, 0, 5).
            owner.Transform.Position = new Vector3(p.X, 0f, p.Z);
            message = "MoveToPointJob found agent was not on the navmesh?";
        }

        LogDebug(message);
        ScheduleRetry(RetrySeconds);
    }

    public override void Tick()
    {
        if (!isMoving || owner == null)
        {
            return;
        }

        var position = owner.Transform.Position;
        // Height counts in this distance, and the test is strict, so a threshold of 0 is never
        // met.
        if (Vector3.Distance(position, targetPoint) < radialThreshhold)
        {
            if (desiredEndDirection is { } direction)
            {
                owner.LookAt(position + direction);
            }

            // Comes after the direction, so the target decides the final facing if both are set.
            if (desiredEndTarget != null)
            {
                owner.LookAt(desiredEndTarget.Position);
            }

            state = JobState.COMPLETED;
            return;
        }

        // Squared, so the limit is 1 unit: 0.8 units away gives 0.64 and still counts as idle.
        // With ticks of 0.25 s, idleTime reaches 0.5 on the second, which is not over the limit,
        // and the third repaths.
        if (Vector3.DistanceSquared(position, lastCheckedPosition) < 1f)
        {
            idleTime += Time.DeltaTime;
            if (idleTime > RepathSeconds)
            {
                LogDebug("MoveToPointJob repathed while moving");
                // Cleared first because OnBegin sets it again only when the path is accepted;
                // after a refusal Tick must stay off.
                isMoving = false;
                OnBegin();
            }
        }
    }

    public override void OnCompleted()
    {
        DropRetry();
        onComplete?.Invoke();
    }

    public override void OnPaused()
    {
        // Done ahead of the agent check, so the early return below cannot leave a retry pending.
        DropRetry();
        var agent = owner != null ? owner.agent : null;
        if (agent == null || !agent.IsOnNavMesh)
        {
            return;
        }

        agent.ResetPath();
        onPaused?.Invoke();
    }

    public override void OnCancelled()
    {
        DropRetry();
        onCancelled?.Invoke();
    }

    public override string GetName() => "Move To Point ";
}
