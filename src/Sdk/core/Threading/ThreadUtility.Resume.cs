using System.Runtime.CompilerServices;
using Engine;

namespace Maltrove.Utility;

public static partial class ThreadUtility
{
    /// <summary>
    /// Awaited, waits for <paramref name="task"/> and continues on the main thread of <paramref name="engine"/>,
    /// whatever thread finished the task. The continuation is called directly (at once when the task ends on that
    /// main thread, else from its queue), so no synchronisation context can move it to a pool thread.
    /// </summary>
    internal static MainThreadAwaiter<T> OnMainThread<T>(Task<T> task, GameEngine? engine) => new(task, engine);

    internal static MainThreadAwaiter<bool> OnMainThread(Task task, GameEngine? engine) => new(task, engine);

    internal readonly struct MainThreadAwaiter<T>(Task task, GameEngine? engine) : INotifyCompletion
    {
        public bool IsCompleted => task.IsCompleted && engine is not null && engine.MainThread.IsMainThread;

        public MainThreadAwaiter<T> GetAwaiter() => this;

#pragma warning disable RS0030 // the task has ended when this is called: nothing blocks
        public T GetResult()
        {
            task.GetAwaiter().GetResult();
            return task is Task<T> typed ? typed.Result : default!;
        }
#pragma warning restore RS0030

        public void OnCompleted(Action continuation)
        {
            var target = engine;

            // A synchronous continuation, unlike an await's, runs where the task ends whatever context that thread has.
            _ = task.ContinueWith(
                _ =>
                {
                    if (target is not null && target.MainThread.IsMainThread)
                    {
                        continuation();
                    }
                    else
                    {
                        Enqueue(States.For(target), continuation);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
    }
}
