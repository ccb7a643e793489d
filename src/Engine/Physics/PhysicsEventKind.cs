/*
 * Numbers the contact and trigger calls; PhysicsCallbacks uses each value as a bit position.
 */
namespace Engine;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
