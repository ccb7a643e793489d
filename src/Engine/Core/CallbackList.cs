namespace Engine;

/// <summary>
/// A dense list of behaviours for one life-cycle call. Removal leaves a hole that the end of the frame closes,
/// so a walk is never disturbed and the call order stays the order of registration.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public int Count => count - holes;

    /// <summary>The walk bound: behaviours added during a walk wait for the next one.</summary>
    public int Length => count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        ref var slot = ref SlotOf(behaviour);
        if (slot >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        slot = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref SlotOf(behaviour);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes, keeping order. Called only between walks.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var b = items[read];
            if (ReferenceEquals(b, null))
            {
                continue;
            }

            SlotOf(b) = write;
            items[write++] = b;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (kind)
        {
            case CallbackKind.FixedUpdate: return ref b.Slots.FixedUpdate;
            case CallbackKind.Update: return ref b.Slots.Update;
            case CallbackKind.LateUpdate: return ref b.Slots.LateUpdate;
            case CallbackKind.Focus: return ref b.Slots.Focus;
            case CallbackKind.Pause: return ref b.Slots.Pause;
            default: return ref b.Slots.Quit;
        }
    }
}
