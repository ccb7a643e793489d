using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A static value kept per engine instance: game code's "static" state (singletons, state machines,
/// registries) lives in these, so two engines in one process, as in parallel tests, never share it.
/// </summary>
/// <remarks>Read and written on the main thread of the current engine.</remarks>
public sealed class EngineLocal<T>
{
    private readonly int slot = GameEngine.AllocateLocalSlot();
    private readonly Func<T>? factory;

    public EngineLocal()
    {
    }

    /// <summary>With a factory for each engine's first value.</summary>
    public EngineLocal(Func<T> factory)
    {
        this.factory = factory;
    }

    public T Value
    {
        get => Get(GameEngine.RequireCurrent());
        set => GameEngine.RequireCurrent().SetLocal(slot, value);
    }

    /// <summary>The value of <paramref name="engine"/>, for a caller that has the current engine at hand already.</summary>
    // Small enough to inline, so a per-frame service's lookup costs a slot read and a cast of a known type.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.TryGetLocal(slot, out var value) ? (T)value! : First(engine);
    }

    private T First(GameEngine engine)
    {
        if (factory is null)
        {
            return default!;
        }

        var created = factory();
        engine.SetLocal(slot, created);
        return created;
    }
}
