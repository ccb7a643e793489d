using System.Runtime.CompilerServices;
using Engine;

namespace Maltrove.Utility;

/// <summary>
/// SDK state kept per engine, as <see cref="EngineLocal{T}"/> keeps the game's, but safe to reach from worker threads:
/// the logger, the thread queue and the type catalogue are used by downloads and parsers off the main thread.
/// A thread with no engine gets one process-wide value.
/// </summary>
internal sealed class EngineShared<T>(Func<GameEngine?, T> factory)
    where T : class
{
    private readonly ConditionalWeakTable<GameEngine, T> values = [];
    private readonly Lazy<T> detached = new(() => factory(null));

    // Made once: a lambda at the call would be a new delegate on every read.
    private readonly ConditionalWeakTable<GameEngine, T>.CreateValueCallback create = e => factory(e);

    public T Value => For(GameEngine.Current);

    /// <summary>The value of a given engine: for work that outlives the caller's thread, where another engine may be current.</summary>
    public T For(GameEngine? engine) => engine is null ? detached.Value : values.TryGetValue(engine, out var value) ? value : values.GetValue(engine, create);
}
