namespace Engine;

/// <summary>A part of a scene object. It lives as long as its object, or until it is destroyed on its own.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => ReferenceEquals(gameObject, null) ? NotAttached() : gameObject;

    public Transform Transform => GameObject.Transform;

    // Out of line, so the getter above stays small enough to inline: drawing and physics read it thousands of times a frame.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The name of the scene object.</summary>
    public override string Name
    {
        get => ReferenceEquals(gameObject, null) ? base.Name : gameObject.Name;
        set
        {
            if (ReferenceEquals(gameObject, null))
            {
                base.Name = value;
            }
            else
            {
                gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal GameEngine Engine => GameObject.Engine;

    internal bool IsPendingDestroy { get; set; }

    /// <summary>Brings content fields that hold a stale value up to date, before a copy reads them.</summary>
    internal virtual void SettleContent()
    {
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) => GameObject.TryGetComponent(out component);

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public T[] GetComponents<T>() => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) => GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
