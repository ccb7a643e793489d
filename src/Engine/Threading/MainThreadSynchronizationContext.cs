namespace Engine;

/// <summary>Sends continuations to the main-thread queue, so an await resumes at the start of a frame.</summary>
internal sealed class MainThreadSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (queue.IsMainThread)
        {
            d(state);
            return;
        }

        throw new NotSupportedException("Blocking sends to the main thread would deadlock the frame loop; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
