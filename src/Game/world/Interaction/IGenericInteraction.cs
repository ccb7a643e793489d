using Engine;

namespace Tolm.Core;

/// <summary>
/// An interaction point: who interacts with it now, and begin and finish events of three kinds. Something else (a
/// zone) decides when an object begins and finishes.
/// </summary>
public interface IGenericInteraction
{
    delegate void Interaction();

    delegate void ObjectInteraction(GameObject interactingObject);

    delegate void CharacterInteraction(GameCharacter character);

    List<GameObject> interactingObjects { get; }

    event Interaction? onBeginInteract;

    event Interaction? onFinishInteract;

    event ObjectInteraction? onObjectBeginInteract;

    event ObjectInteraction? onObjectFinishInteract;

    event CharacterInteraction? onCharacterBeginInteract;

    event CharacterInteraction? onCharacterFinishInteract;

    bool CanInteract(GameObject? interactingObject);

    void CancelInteraction(GameObject interactingObject);

    void SetInteractible(bool value);

    bool GetInteractible();

    /// <summary>The T component of each interacting object that carries one on itself, in the order they began.</summary>
    IEnumerable<T> GetInteractingObjectsOfType<T>() => ComponentsOfType<T>(interactingObjects);

    /// <summary>The T component on each object itself, skipping those without; reads the list as it is walked.</summary>
    static IEnumerable<T> ComponentsOfType<T>(List<GameObject> objects)
    {
        foreach (var interacting in objects)
        {
            var component = interacting != null ? interacting.GetComponent<T>() : default;
            if (component != null)
            {
                yield return component;
            }
        }
    }
}
