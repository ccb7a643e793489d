using Engine;

namespace Tolm.Core;

/// <summary>
/// The interaction point: keeps the objects interacting with it, in the order they began, and raises the character,
/// object and plain events for each begin and finish. Only an unfrozen player (on the object or a parent) may interact.
/// </summary>
/// <remarks>
/// Main thread only. Handlers run on the caller's stack in subscription order. Disabling the point, switching it off
/// and <see cref="CancelAllInteractingObjects"/> each finish every interacting object in turn.
/// </remarks>
public class BaseInteraction : Behaviour, IGenericInteraction
{
    /// <summary>Shown exactly while the point is interactible.</summary>
    public GameObject? interactionAvailableDisplay;

    public bool showDebugMessages;

    public bool isInteractible = true;

    [NonSerialized]
    private List<GameObject> _interactingObjects = [];

    [NonSerialized]
    public List<IGenericInteraction.Interaction?> oneTimeEvents = [];

    [NonSerialized]
    public List<IGenericInteraction.ObjectInteraction?> oneTimeObjectEvents = [];

    public event IGenericInteraction.Interaction? onBeginInteract;

    public event IGenericInteraction.Interaction? onFinishInteract;

    public event IGenericInteraction.ObjectInteraction? onObjectBeginInteract;

    public event IGenericInteraction.ObjectInteraction? onObjectFinishInteract;

    public event IGenericInteraction.CharacterInteraction? onCharacterBeginInteract;

    public event IGenericInteraction.CharacterInteraction? onCharacterFinishInteract;

    public virtual List<GameObject> interactingObjects
    {
        get => _interactingObjects;
        set => _interactingObjects = value ?? [];
    }

    /// <summary>The component types a zone looks for on entering colliders; a new list on every read.</summary>
    public virtual List<Type> allowedComponents => [typeof(PlayerCharacter)];

    public virtual bool CanInteract(GameObject? interactingObject)
    {
        if (interactingObject == null)
        {
            return false;
        }

        var player = interactingObject.GetComponentInParent<PlayerCharacter>(true);
        return player != null && !player.isFrozen;
    }

    public virtual void CancelInteraction(GameObject interactingObject)
    {
        if (interactingObjects.Contains(interactingObject))
        {
            RaiseFinishInteraction(interactingObject);
        }
    }

    public virtual void SetInteractible(bool value)
    {
        isInteractible = value;
        OnInteractibilityChanged();
        if (!value && interactingObjects.Count > 0)
        {
            CancelAllInteractingObjects();
        }
    }

    public virtual bool GetInteractible() => isInteractible;

    public virtual IEnumerable<T> GetInteractingObjectsOfType<T>() => IGenericInteraction.ComponentsOfType<T>(interactingObjects);

    /// <summary>Finishes each object in the order they began, then empties the list.</summary>
    public void CancelAllInteractingObjects()
    {
        foreach (var interacting in interactingObjects.ToArray())
        {
            CancelInteraction(interacting);
        }

        interactingObjects.Clear();
    }

    public void AddOneTimeEvent(IGenericInteraction.Interaction handler) => oneTimeEvents.Add(handler);

    public void AddOneTimeEvent(IGenericInteraction.ObjectInteraction handler) => oneTimeObjectEvents.Add(handler);

    /// <summary>Drops the queued plain handlers; queued object handlers stay.</summary>
    public void ClearOneTimeEvents() => oneTimeEvents.Clear();

    /// <summary>Calls the action with the object's own T component, when it has one.</summary>
    public void HandleObjectAs<T>(GameObject? interactingObject, Action<T>? action)
    {
        if (interactingObject == null || action == null)
        {
            return;
        }

        var component = interactingObject.GetComponent<T>();
        if (component != null)
        {
            action(component);
        }
    }

    /// <summary>Appends the object (the caller has checked it is not interacting yet) and raises the begin events.</summary>
    public virtual void RaiseBeginInteraction(GameObject interactingObject)
    {
        if (showDebugMessages)
        {
            Debug.Log("Player Begin Interaction @ " + GameObject.Name, this);
        }

        interactingObjects.Add(interactingObject);
        HandleObjectAs<GameCharacter>(interactingObject, c => onCharacterBeginInteract?.Invoke(c));
        onObjectBeginInteract?.Invoke(interactingObject);
        onBeginInteract?.Invoke();

        // Taken out first, so a handler that queues another one queues it for the next begin.
        var once = oneTimeEvents.ToArray();
        oneTimeEvents.Clear();
        foreach (var handler in once)
        {
            handler?.Invoke();
        }

        var onceWithObject = oneTimeObjectEvents.ToArray();
        oneTimeObjectEvents.Clear();
        foreach (var handler in onceWithObject)
        {
            handler?.Invoke(interactingObject);
        }
    }

    public virtual void RaiseFinishInteraction(GameObject interactingObject)
    {
        if (showDebugMessages)
        {
            Debug.Log("Player Finish Interaction @ " + GameObject.Name, this);
        }

        interactingObjects.Remove(interactingObject);
        HandleObjectAs<GameCharacter>(interactingObject, c => onCharacterFinishInteract?.Invoke(c));
        onObjectFinishInteract?.Invoke(interactingObject);
        onFinishInteract?.Invoke();
    }

    public virtual void OnInteractibilityChanged()
    {
        if (interactionAvailableDisplay != null)
        {
            interactionAvailableDisplay.SetActive(isInteractible);
        }
    }

    protected override void OnDisable() => CancelAllInteractingObjects();
}
