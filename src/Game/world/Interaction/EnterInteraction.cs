using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// An interaction point with a trigger volume: an owner (the player above a collider) begins when its first collider
/// enters and finishes when its last one leaves, so a player with several colliders begins and finishes once.
/// </summary>
/// <remarks>
/// Entries during the zone's first two frames are held back and replayed on its third, when the scene has settled.
/// The engine reports an exit for a collider that is disabled or destroyed inside the volume, so an owner's count of
/// colliders never goes stale.
/// </remarks>
public partial class EnterInteraction : BaseInteraction
{
    private const int SettlingFrames = 2;

    [NonSerialized]
    public int frames;

    [NonSerialized]
    public List<DelayedCall> delayedCalls = [];

    /// <summary>Owners' objects inside the volume that could interact when they entered.</summary>
    [NonSerialized]
    public List<GameObject> objectsInArea = [];

    [NonSerialized]
    public Dictionary<Component, List<Collider>> collidersInArea = [];

    /// <summary>
    /// A new zone named "EnterInteraction" on the world layer: a trigger sphere of the radius on a kinematic body,
    /// with the callbacks (when given) on the character begin and finish events.
    /// </summary>
    public static EnterInteraction Create(
        Vector3 position,
        float radius,
        IGenericInteraction.CharacterInteraction? onPlayerBeginInteract = null,
        IGenericInteraction.CharacterInteraction? onPlayerFinishInteract = null) =>
        Create<EnterInteraction>(position, radius, onPlayerBeginInteract, onPlayerFinishInteract);

    /// <summary>As <see cref="Create"/>, with a zone of a derived kind.</summary>
    public static T Create<T>(
        Vector3 position,
        float radius,
        IGenericInteraction.CharacterInteraction? onPlayerBeginInteract = null,
        IGenericInteraction.CharacterInteraction? onPlayerFinishInteract = null)
        where T : EnterInteraction
    {
        var go = new GameObject("EnterInteraction");
        var settings = GameSettings.instance;
        go.Layer = settings != null ? settings.layerWorld : 0;
        go.Transform.Position = position;
        var zone = go.AddComponent<T>();
        if (onPlayerBeginInteract != null)
        {
            zone.onCharacterBeginInteract += onPlayerBeginInteract;
        }

        if (onPlayerFinishInteract != null)
        {
            zone.onCharacterFinishInteract += onPlayerFinishInteract;
        }

        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return zone;
    }

    /// <summary>Switches the point; switched on, it begins every object still in the area that can interact now.</summary>
    public override void SetInteractible(bool value)
    {
        base.SetInteractible(value);
        if (!value)
        {
            return;
        }

        objectsInArea.RemoveAll(o => !CanInteract(o));
        foreach (var inArea in objectsInArea.ToArray())
        {
            if (!interactingObjects.Contains(inArea))
            {
                RaiseBeginInteraction(inArea);
            }
        }
    }

    public virtual void OnObjectEnterArea(GameObject inArea)
    {
        if (showDebugMessages)
        {
            Debug.Log("Player Entered Area @ " + GameObject.Name, this);
        }

        objectsInArea.Add(inArea);
    }

    public virtual void OnObjectExitArea(GameObject inArea)
    {
        if (showDebugMessages)
        {
            Debug.Log("Player Exited Area @ " + GameObject.Name, this);
        }

        objectsInArea.Remove(inArea);
    }

    public virtual void RegisterCollider(Component? owner, Collider collider)
    {
        if (owner == null)
        {
            return;
        }

        if (!collidersInArea.TryGetValue(owner, out var list))
        {
            list = [];
            collidersInArea[owner] = list;
        }

        if (!list.Contains(collider))
        {
            list.Add(collider);
        }
    }

    public virtual bool UnregisterCollider(Component? owner, Collider collider) =>
        owner != null && collidersInArea.TryGetValue(owner, out var list) && list.Remove(collider);

    public bool HasAnyCollidersInArea(Component? owner) =>
        owner != null && collidersInArea.TryGetValue(owner, out var list) && list.Count > 0;

    public void CancelInteractionCompletely(GameObject interacting)
    {
        CancelInteraction(interacting);
        objectsInArea.Remove(interacting);
    }

    protected override void Update()
    {
        if (frames < SettlingFrames)
        {
            frames++;
            return;
        }

        if (delayedCalls.Count == 0)
        {
            return;
        }

        var due = delayedCalls.ToArray();
        delayedCalls.Clear();
        foreach (var call in due)
        {
            // A collider that left (or was switched off) while held back has nothing left to begin.
            if (collidersInArea.TryGetValue(call.item, out var inside) && inside.Contains(call.other))
            {
                OnTriggerEnter(call.other);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var type in allowedComponents)
        {
            var owner = FindOwner(other, type);
            RegisterCollider(owner, other);
            if (showDebugMessages && owner != null)
            {
                Debug.Log(other.Name + " entered the trigger", this);
            }

            var ownerObject = owner != null ? owner.GameObject : null;
            if (ownerObject != null && !objectsInArea.Contains(ownerObject) && CanInteract(ownerObject))
            {
                OnObjectEnterArea(ownerObject);
            }

            if (!isInteractible)
            {
                if (showDebugMessages)
                {
                    Debug.Log("not interactible - aborting interaction begin", this);
                }

                return;
            }

            if (ownerObject == null || interactingObjects.Contains(ownerObject))
            {
                continue;
            }

            if (!CanInteract(ownerObject))
            {
                return;
            }

            if (RequiresDelay(owner!, other))
            {
                return;
            }

            RaiseBeginInteraction(ownerObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var type in allowedComponents)
        {
            var owner = FindOwner(other, type);
            UnregisterCollider(owner, other);
            if (owner == null)
            {
                continue;
            }

            var ownerObject = owner.GameObject;
            var interacting = interactingObjects.Contains(ownerObject);
            if (showDebugMessages)
            {
                Debug.Log(other.Name + " exited the trigger (interacting players contains us = " + (interacting ? "True" : "False") + ")", this);
            }

            var left = !HasAnyCollidersInArea(owner);
            if (interacting && left)
            {
                RaiseFinishInteraction(ownerObject);
            }

            if (left && objectsInArea.Contains(ownerObject))
            {
                OnObjectExitArea(ownerObject);
            }
        }
    }

    private bool RequiresDelay(Component owner, Collider other)
    {
        if (frames >= SettlingFrames)
        {
            return false;
        }

        if (!delayedCalls.Exists(c => ReferenceEquals(c.item, owner)))
        {
            delayedCalls.Add(new DelayedCall(owner, other));
        }

        return true;
    }

    // The collider's object or the nearest parent carrying the type; destroyed objects count as missing.
    private static Component? FindOwner(Collider collider, Type type)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent(type);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
