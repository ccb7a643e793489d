using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// A computer-driven character: moved by a navigation agent (or a character controller), acting through the jobs of
/// its own <see cref="CharacterJobManager"/>. Its per-frame step drives the movement animation, not the movement.
/// </summary>
/// <remarks>Main thread only. Freezing stills only the animation; the agent and the jobs go on.</remarks>
public abstract class BaseAICharacter : GameCharacter
{
    private const float SmoothingRate = 5f;

    public bool debug;
    public CharacterJobManager? jobManager;

    public NavMeshAgent? agent { get; set; }

    public CharacterController? controller { get; set; }

    public float smoothedVelocity { get; set; }

    public string currentJobID => jobManager != null ? jobManager.currentJobID : "";

    public int currentJobPriority => jobManager != null ? jobManager.currentJobPriority : 0;

    /// <summary>Sets the speed modifier and hands the resulting speed to the agent; the only place the agent's speed is set.</summary>
    public void SetSpeedModifier(float modifier = 1f)
    {
        speedModifier = modifier;
        if (agent != null)
        {
            agent.Speed = speed;
        }
    }

    /// <summary>Assigns a job, refused (false) while a job of the same or higher priority runs.</summary>
    public virtual bool AssignJob(BaseJob job, int priority = 0, string id = "") =>
        jobManager != null && jobManager.Assign(job, priority, id, true);

    public virtual void CancelActiveJob()
    {
        if (jobManager != null)
        {
            jobManager.CancelActiveJob();
        }
    }

    public virtual void CancelAllJobs()
    {
        if (jobManager != null)
        {
            jobManager.CancelAllJobs();
        }
    }

    public override void Teleport(Vector3 pos)
    {
        if (agent != null)
        {
            agent.Warp(pos);
        }

        if (controller != null)
        {
            controller.Enabled = false;
            Transform.Position = pos;
            controller.Enabled = true;
        }
    }

    public override void SetFrozen(bool frozen, Vector3? lookAtWorldPosition = null) => base.SetFrozen(frozen, lookAtWorldPosition);

    protected override void OnWake()
    {
        base.OnWake();
        agent = GetComponentInChildren<NavMeshAgent>();
        controller = GetComponentInChildren<CharacterController>();
        jobManager = GameObject.AddComponent<CharacterJobManager>();
        jobManager.owner = this;
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        SetSpeedModifier(1f);
    }

    protected override void Update()
    {
        if (animation == null)
        {
            return;
        }

        if (agent != null)
        {
            animation.SetMovementAnimationSpeed(isFrozen ? 0f : agent.Velocity.Length() / baseSpeed);
        }

        if (controller != null)
        {
            var goal = isFrozen ? 0f : controller.Velocity.Length() / baseSpeed;
            smoothedVelocity += (goal - smoothedVelocity) * Math.Clamp(Time.DeltaTime * SmoothingRate, 0f, 1f);
            animation.SetMovementAnimationSpeed(smoothedVelocity);
        }
    }
}
