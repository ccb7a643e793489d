/// <summary>Stands still with the movement animation at rest, for a number of seconds of real time or for ever (−1).</summary>
public class IdleJob : BaseJob
{
    public float idleTime;

    public IdleJob(float idleTime = -1f)
    {
        this.idleTime = idleTime;
    }

    public override void OnBegin()
    {
        AddJobLog("Job Will Complete in " + idleTime + "seconds.");
        if (owner != null && owner.animation != null)
        {
            owner.animation.SetMovementAnimationSpeed(0f);
        }

        if (idleTime != -1f)
        {
            CInvoker.InvokeDelayed(Complete, idleTime);
        }
    }

    public override void Tick()
    {
    }

    public override void OnCompleted()
    {
    }

    public override void OnPaused()
    {
    }

    public override void OnCancelled()
    {
    }

    public override string GetName() => "Idle Job";
}
