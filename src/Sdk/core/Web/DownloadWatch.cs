using Engine;

namespace Maltrove.Web;

/// <summary>
/// Times out downloads that make no progress, or that run past their time limit. Each frame it counts the steps of
/// 500 ms of real time since a request's last progress; past the client's time-out in steps it cancels the request,
/// and so it does once the request's whole time limit has passed since it started. Counting on the engine's clock
/// (rather than a sleeping thread) keeps a stepped test and the game on the same rule.
/// </summary>
/// <remarks>Main thread; requests join from the thread that starts them.</remarks>
internal sealed class DownloadWatch : EngineModule
{
    private readonly Lock gate = new();
    private readonly List<(FileDownloadRequest Request, double Since, double Started)> watched = [];

    public static void Watch(FileDownloadRequest request)
    {
        var engine = GameEngine.RequireCurrent();
        var now = engine.Clock.RealtimeSinceStartup;
        if (engine.MainThread.ThreadId is null || engine.MainThread.IsMainThread)
        {
            engine.Module<DownloadWatch>().Add(request, now);
        }
        else
        {
            engine.MainThread.Post(() => engine.Module<DownloadWatch>().Add(request, now));
        }
    }

    protected override void OnAfterUpdate()
    {
        List<FileDownloadRequest>? expired = null;
        var now = Engine.Clock.RealtimeSinceStartup;
        lock (gate)
        {
            for (var i = watched.Count - 1; i >= 0; i--)
            {
                var (request, since, started) = watched[i];
                if (request.IsFinished)
                {
                    watched.RemoveAt(i);
                    continue;
                }

                if (request.TimeLimit > 0 && (now - started) * 1000.0 >= request.TimeLimit - 1e-6)
                {
                    watched.RemoveAt(i);
                    (expired ??= []).Add(request);
                    continue;
                }

                if (request.TakeProgressMark())
                {
                    watched[i] = (request, now, started);
                    continue;
                }

                // The counter is reset by progress and must pass the limit: limit + 1 steps without progress.
                var limit = request.Timeout / FileDownloadRequest.WatchStepMilliseconds;
                var steps = (int)Math.Floor(((now - since) * 1000.0 / FileDownloadRequest.WatchStepMilliseconds) + 1e-9);
                if (steps > limit)
                {
                    watched.RemoveAt(i);
                    (expired ??= []).Add(request);
                }
            }
        }

        if (expired is not null)
        {
            foreach (var request in expired)
            {
                request.TimeOut();
            }
        }
    }

    private void Add(FileDownloadRequest request, double now)
    {
        lock (gate)
        {
            watched.Add((request, now, now));
        }
    }
}
