namespace Engine;

/// <summary>One touching shape pair, from Jitter's begin event to its end, with a report for each side.</summary>
internal sealed class ContactPair
{
    public (ulong, ulong) Key { get; set; }

    /// <summary>The collider of the pair's first shape, which sits on the arbiter's first body.</summary>
    public Collider A => ForA.ThisCollider;

    public Collider B => ForB.ThisCollider;

    public Collision ForA { get; } = new();

    public Collision ForB { get; } = new();

    /// <summary>At least one body was dynamic when the contact began.</summary>
    public bool Reports { get; set; }

    public int BeganStep { get; set; }
}
