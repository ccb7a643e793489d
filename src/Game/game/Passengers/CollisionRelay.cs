using Engine;

/// <summary>Sits on a ragdoll collider and passes the starts of its contacts with wounding surfaces to the passenger's gore.</summary>
public sealed class CollisionRelay : Behaviour
{
    /// <summary>The layer of the surfaces whose contacts wound passengers.</summary>
    public const int WoundingLayer = 6;

    public PassengerGore? passengerGore;

    protected override void Awake() => passengerGore = GetComponentInParent<PassengerGore>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (passengerGore != null && collision.GameObject.Layer == WoundingLayer)
        {
            passengerGore.HandleCollision(collision);
        }
    }
}
