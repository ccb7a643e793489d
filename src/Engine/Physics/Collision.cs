using System.Numerics;

namespace Engine;

/// <summary>
/// A contact report, seen from the collider whose object receives it.
/// </summary>
/// <remarks>
/// The engine reuses one report per contact and side for its whole life: read it inside the call and copy what
/// you keep. The relative velocity is taken when the contact begins, before the solver pushes the bodies apart;
/// stay calls refresh it and the points.
/// </remarks>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];

    // Empty while the report waits in the pool, so a pooled report keeps no collider alive.
    private Collider? collider;
    private Collider? thisCollider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => ReferenceEquals(collider, null) ? throw Ended() : collider;

    /// <summary>The collider on the receiving object.</summary>
    public Collider ThisCollider => ReferenceEquals(thisCollider, null) ? throw Ended() : thisCollider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body; none for static colliders.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>This body's linear velocity minus the other's.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return points[index];
    }

    internal void ClearContacts() => ContactCount = 0;

    internal void Begin(Collider receiver, Collider other)
    {
        thisCollider = receiver;
        collider = other;
    }

    /// <summary>Lets go of the colliders when the contact has ended and its calls are made.</summary>
    internal void End()
    {
        collider = null;
        thisCollider = null;
        Array.Clear(points);
        ContactCount = 0;
    }

    private static InvalidOperationException Ended() =>
        new("The contact report was read after its contact ended; copy what you keep inside the call.");

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount < points.Length)
        {
            points[ContactCount++] = point;
        }
    }
}
