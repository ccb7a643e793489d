using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>The one controller of a unit that takes the plug-in's events, kept per engine.</summary>
internal sealed class RegisteredController<T>
    where T : class
{
    private readonly EngineShared<Slot> slots = new(static _ => new Slot());

    public T? Value => Volatile.Read(ref slots.Value.controller);

    public void Set(T controller) => Volatile.Write(ref slots.Value.controller, controller);

    /// <summary>Clears the slot when it still holds <paramref name="controller"/>, so a stopped service never unregisters its successor.</summary>
    public void Clear(T controller) => Interlocked.CompareExchange(ref slots.Value.controller, null, controller);

    private sealed class Slot
    {
        public T? controller;
    }
}
