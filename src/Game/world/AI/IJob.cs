/// <summary>A job's life-cycle calls, in the order a manager makes them.</summary>
public interface IJob
{
    void OnBegin();

    void Tick();

    void OnCompleted();

    void OnPaused();
}
