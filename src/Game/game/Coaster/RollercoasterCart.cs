using System.Numerics;
using Engine;

/// <summary>One cart of the coaster with its seats; kinematic while it rides, a free body once launched.</summary>
public sealed class RollercoasterCart : Behaviour
{
    public const int RidingLayer = 0;
    public const int CrashedLayer = 8;

    /// <summary>Distance from the centre to each axle; an editor guide only.</summary>
    public float wheelSpacing = 0.5f;

    /// <summary>The gap along the track to the cart behind.</summary>
    public float distanceToNextCart = 1;

    public Collider? cartCollider;

    /// <summary>The seats, in hierarchy order.</summary>
    public readonly List<RollercoasterPassenger> passengerPlaces = [];

    /// <summary>The occupied seats: a prefix of <see cref="passengerPlaces"/>.</summary>
    public readonly List<RollercoasterPassenger> activePassengers = [];

    public Rigidbody? body;

    public int numPassengers => activePassengers.Count;

    public IReadOnlyList<RollercoasterPassenger> passengers => activePassengers;

    /// <summary>Seats the next passenger, or answers false when every seat is taken.</summary>
    public bool AddPassenger()
    {
        var i = activePassengers.Count;
        if (i >= passengerPlaces.Count)
        {
            return false;
        }

        var seat = passengerPlaces[i];
        seat.GameObject.SetActive(true);
        activePassengers.Add(seat);
        return true;
    }

    /// <summary>Back on the riding layer, kinematic and still, passengers seated; the coaster places it afterwards.</summary>
    public void ResetCart()
    {
        SetLayer(RidingLayer);
        if (body != null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        foreach (var passenger in activePassengers)
        {
            passenger.ResetPassenger();
        }
    }

    public void EnablePhysics(Vector3 force, Vector3 angularForce)
    {
        SetLayer(CrashedLayer);
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = force;
            body.AngularVelocity = angularForce;
        }
    }

    /// <summary>Throws out every seated passenger, each with its own scale of the force and of the spin.</summary>
    public void EjectPassengers(Vector3 force, Vector3 angularForce)
    {
        foreach (var passenger in activePassengers)
        {
            var a = GameRandom.Range(0.8f, 1.2f);
            var b = GameRandom.Range(0.8f, 1.2f);
            passenger.Eject(force * a, angularForce * b);
        }
    }

    protected override void Awake()
    {
        // A copy of a template that has woken already carries its seats, pointed into the copy, and they are inactive
        // there; only a cart that has never woken looks for them.
        activePassengers.Clear();
        if (passengerPlaces.Count == 0)
        {
            passengerPlaces.AddRange(GetComponentsInChildren<RollercoasterPassenger>());
        }

        foreach (var seat in passengerPlaces)
        {
            seat.GameObject.SetActive(false);
        }

        body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
        }
    }

    private void SetLayer(int layer)
    {
        if (cartCollider != null)
        {
            cartCollider.GameObject.Layer = layer;
        }

        if (body != null)
        {
            body.GameObject.Layer = layer;
        }
    }
}
