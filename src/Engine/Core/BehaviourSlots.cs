namespace Engine;

/// <summary>Where a behaviour stands in each callback list of the loop; -1 when absent.</summary>
internal struct BehaviourSlots
{
    public int FixedUpdate;
    public int Update;
    public int LateUpdate;
    public int Focus;
    public int Pause;
    public int Quit;

    public static BehaviourSlots None => new() { FixedUpdate = -1, Update = -1, LateUpdate = -1, Focus = -1, Pause = -1, Quit = -1 };
}
