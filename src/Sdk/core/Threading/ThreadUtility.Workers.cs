using Engine;

namespace Maltrove.Utility;

public static partial class ThreadUtility
{
    /// <summary>
    /// Runs <paramref name="targetMethod"/> on a new thread named after it, logging its start and result; failures
    /// become the logged result and never escape. <paramref name="callback"/> runs afterwards on that worker thread.
    /// </summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback)
    {
        Func<Task>? body = targetMethod is null ? null : () =>
        {
            targetMethod();
            return Task.CompletedTask;
        };
        return Start(targetMethod?.Method.Name, body, callback, cancelledIsResult: false);
    }

    /// <summary>As <see cref="RunMethodInThread"/>, for a method that returns a task, which is awaited; a cancelled task is its own result.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback) =>
        Start(targetMethod?.Method.Name, targetMethod, callback, cancelledIsResult: true);

    /// <summary>
    /// A synchronous target runs whole on the new thread; an asynchronous one until its first wait. Until its callback
    /// has run, the thread counts as the current engine's background work.
    /// </summary>
    private static Thread Start(string? methodName, Func<Task>? targetMethod, Action? callback, bool cancelledIsResult)
    {
        var name = methodName ?? "null";
        var pending = GameEngine.Current?.MainThread.Background.Begin("thread " + name);
        var thread = new Thread(() => _ = RunAsync(targetMethod, name, callback, cancelledIsResult, pending)) { Name = name, IsBackground = true };
        thread.Start();
        return thread;
    }

    private static async Task RunAsync(Func<Task>? targetMethod, string name, Action? callback, bool cancelledIsResult, IDisposable? pending)
    {
        using var counted = pending;
        if (targetMethod is null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }

        Log.InfoFormat("[Thread / {0}] Started", name);
        string result;
        try
        {
            await targetMethod().ConfigureAwait(false);
            result = "Success";
        }
        catch (OperationCanceledException) when (cancelledIsResult)
        {
            result = "Async task cancelled.";
        }
#pragma warning disable CA1031 // as above
        catch (Exception e)
#pragma warning restore CA1031
        {
            result = Failure(e, name);
        }

        Finish(name, result, callback);
    }

    private static string Failure(Exception e, string name)
    {
        switch (e)
        {
            case ThreadAbortException:
                Log.Error("Thread aborted while executing " + name);
                return "Aborted";
            case { InnerException: ThreadAbortException }:
                Log.Error("Thread aborted with nested exception while executing " + name);
                return "Aborted with nested exception";
            default:
                Log.ErrorFormat("Exception while executing thread:\n{0}", e);
                return "Unexpected error";
        }
    }

    private static void Finish(string name, string result, Action? callback)
    {
        Log.InfoFormat("[Thread / {0}] Result: {1}", name, result);
        try
        {
            callback?.Invoke();
        }
#pragma warning disable CA1031 // an exception left on a worker thread would end the process
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("Exception while executing thread:\n{0}", e);
        }
    }
}
