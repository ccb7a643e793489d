using Engine;

/// <summary>
/// Remembers where its object sat (parent, local position and rotation) before its first frame and puts it back,
/// at once or flying along an arc; <see cref="ResetAllTransforms"/> resets every such component together.
/// </summary>
/// <remarks>Main thread only. Scale is not remembered.</remarks>
public sealed partial class SimpleTransformReset : Behaviour
{
    private static readonly EngineLocal<List<SimpleTransformReset>> _objects = new(static () => []);

    /// <summary>The pose taken before the first frame, or by the last <see cref="SaveTransform"/>; nothing until then.</summary>
    [NonSerialized]
    public SavedTransform? save;

    /// <summary>Every such component that has woken and not been destroyed, in waking order.</summary>
    public static List<SimpleTransformReset> objects => _objects.Value;

    /// <summary>Puts every listed object back at once, in list order.</summary>
    public static void ResetAllTransforms()
    {
        var list = objects;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].ResetTransform();
        }
    }

    public void SaveTransform() => save = new SavedTransform(Transform);

    /// <summary>Puts the object back at once; does nothing before a pose has been taken.</summary>
    public void ResetTransform() => save?.Restore();

    /// <summary>Flies the object back in 1 s along an arc 12 units high at its middle; <paramref name="callback"/> runs at the end.</summary>
    public void ResetTransformAnimated(Action? callback = null)
    {
        if (save is null)
        {
            callback?.Invoke();
            return;
        }

        save.AnimatedRestore(callback, 1f, 12f);
    }

    protected override void Awake() => objects.Add(this);

    protected override void Start() => SaveTransform();

    protected override void OnDestroy() => objects.Remove(this);
}
