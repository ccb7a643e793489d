public sealed partial class TransferAnimation
{
    public enum PerItemCallbackTiming
    {
        /// <summary>
        /// Runs in Launch, after the start point is read and before the tween starts.
        /// </summary>
        ON_BEGIN,
        ON_FINISH,
    }
}
