using Engine;

/// <summary>
/// Singleton base of the scene kind: a component placed in a scene registers itself when it wakes (the last one to
/// wake wins) and lives and dies with its scene. Nothing is ever created.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public abstract class SafeInstancedComponent<T> : Behaviour
    where T : Component
{
    private static readonly EngineLocal<T?> _instance = new();

    /// <summary>The registered instance, else the first active object of the type in the loaded scenes, else nothing.</summary>
    public static T? instance
    {
        get
        {
            var current = _instance.Value;
            if (!current)
            {
                current = FindObjectOfType<T>();
                _instance.Value = current;
            }

            return current;
        }
    }

    // Sealed so that a derived wake step cannot skip the registration; derived classes extend OnWake instead.
    protected sealed override void Awake() => OnWake();

    /// <summary>The wake step. Overrides run the base's step first.</summary>
    protected virtual void OnWake()
    {
        if (this is T self)
        {
            _instance.Value = self;
        }
    }
}
