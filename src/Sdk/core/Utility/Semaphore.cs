/*
 * Counts overlapping holds in Value and raises events just at the edges: two raises followed by
 * two releases give one Locked, at 1, and one Unlocked, at 0.
 */
namespace Maltrove;

/// <summary>A counting lock for main-thread flows: <see cref="Locked"/> when it leaves 0, <see cref="Unlocked"/> when it returns.</summary>
#pragma warning disable CA1724 // the SDK's own name; it shares it with the platform's thread semaphore by design
public sealed class Semaphore
#pragma warning restore CA1724
{
    public event Action? Unlocked;

    public event Action? Locked;

    public int Value { get; private set; }

    public bool IsUnlocked => Value == 0;

    public bool IsLocked => Value != 0;

    public void Raise()
    {
        Value++;
        if (Value == 1)
        {
            Locked?.Invoke();
        }
    }

    public void Release()
    {
        if (Value == 0)
        {
            // The return keeps Value at 0 even if Throw comes back; a negative count would read as
            // locked.
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }

        Value--;
        if (Value == 0)
        {
            Unlocked?.Invoke();
        }
    }
}
