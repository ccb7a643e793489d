public sealed partial class CInvoker
{
    /// <summary>
    /// A handle to one cancellable call, by its id. It holds no reference to the call, so it stays safe after the call
    /// has ended; like the id operations it sees only active calls.
    /// </summary>
    public sealed class CallHandle
    {
        public readonly string id;

        public CallHandle(string id)
        {
            this.id = id;
        }

        public void Cancel() => CancelInvoke(id);

        public void AddRepetitions(int num) => CInvoker.AddRepetitions(id, num);

        /// <summary>True while the call is active; still true after <see cref="Cancel"/> until the scheduler's next step.</summary>
        public bool IsValid() => HasTimer(id);
    }
}
