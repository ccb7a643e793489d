/*
 * Selects the BehaviourSlots field where a CallbackList keeps a behaviour's index.
 */
namespace Engine;

internal enum CallbackKind
{
    FixedUpdate,
    Update,
    LateUpdate,
    Focus,
    Pause,
    Quit,
}
