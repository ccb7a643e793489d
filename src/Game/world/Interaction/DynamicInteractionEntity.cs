using Engine;
using Tolm.Core;

/// <summary>
/// A saved entity bound to one interaction point, whose six events reach the virtual handlers below (empty here).
/// Points, pickups and spawners derive from it.
/// </summary>
public abstract class DynamicInteractionEntity : Entity
{
    public BaseInteraction? interactionPoint;

    public virtual void OnPlayerBeginInteract(GameCharacter character)
    {
    }

    public virtual void OnPlayerFinishInteract(GameCharacter character)
    {
    }

    public virtual void OnObjectBeginInteract(GameObject interacting)
    {
    }

    public virtual void OnObjectFinishInteract(GameObject interacting)
    {
    }

    public virtual void OnBeginInteract()
    {
    }

    public virtual void OnFinishInteract()
    {
    }

    /// <summary>Subscribes the handlers to the point; without a point it logs an error and stays inert.</summary>
    protected override void OnBegin()
    {
        if (interactionPoint == null)
        {
            Debug.LogError("'" + GameObject.Name + "' does not have a playerInteraction set!", this);
            return;
        }

        interactionPoint.onCharacterBeginInteract += OnPlayerBeginInteract;
        interactionPoint.onCharacterFinishInteract += OnPlayerFinishInteract;
        interactionPoint.onObjectBeginInteract += OnObjectBeginInteract;
        interactionPoint.onObjectFinishInteract += OnObjectFinishInteract;
        interactionPoint.onBeginInteract += OnBeginInteract;
        interactionPoint.onFinishInteract += OnFinishInteract;
    }
}
