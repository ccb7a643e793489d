namespace Engine;

/// <summary>What a trigger overlapped after the last step, in the order it was found, and a scratch set for the next.</summary>
internal sealed class TriggerOverlaps
{
    public List<Collider> Inside { get; set; } = [];

    public HashSet<Collider> InsideSet { get; set; } = [];

    public List<Collider> Next { get; set; } = [];

    public HashSet<Collider> NextSet { get; set; } = [];

    public void Swap()
    {
        (Inside, Next) = (Next, Inside);
        (InsideSet, NextSet) = (NextSet, InsideSet);
        Next.Clear();
        NextSet.Clear();
    }
}
