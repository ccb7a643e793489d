using System.Globalization;

namespace Engine;

/// <summary>
/// The work of one engine running off its main thread that hands its result to the main-thread queue: stand-in
/// callbacks, worker threads, web exchanges. A piece counts from its start until it has queued what it hands on, so
/// the test harness, which holds the engine's clock while any is pending, never steps past a result on its way.
/// </summary>
/// <remarks>
/// Safe from any thread. A piece that goes on somewhere else begins the next one there before it ends, so the count
/// never drops to zero in a hand-over.
/// </remarks>
public sealed class BackgroundWork
{
    /// <summary>Wall time, for the harness's bound and the descriptions; nothing else here reads it.</summary>
    internal static readonly SystemClockSource Wall = new();

    private readonly object gate = new();
    private readonly List<Piece> pending = [];

    internal BackgroundWork()
    {
    }

    /// <summary>Pieces pending now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Counts a piece from now until the returned handle is disposed, which its thread does once its result is queued.</summary>
    public IDisposable Begin(string description) => Begin(description, webExchange: false);

    /// <summary>Runs <paramref name="work"/> on a pool thread, counted until it returns.</summary>
    public Task Run(string description, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var piece = Begin(description);
        return Task.Run(() =>
        {
            using (piece)
            {
                work();
            }
        });
    }

    /// <summary>
    /// The result of <paramref name="task"/>, handed to its awaiters on a pool thread as counted work until their next
    /// wait: for a task completed on the main thread, whose awaits that leave the main thread's context would otherwise
    /// go on as pool work nobody counts.
    /// </summary>
    public Task<T> Resume<T>(Task<T> task, string description)
    {
        ArgumentNullException.ThrowIfNull(task);
        var handed = new TaskCompletionSource<T>();
        _ = task.ContinueWith(
            done => Run(description, () => handed.SetFromTask(done)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return handed.Task;
    }

    /// <summary>Each piece pending: what it is and how long it has been pending in wall time.</summary>
    public IReadOnlyList<string> Describe()
    {
        lock (gate)
        {
            return [.. pending.Select(static p => p.ToString())];
        }
    }

    /// <summary>
    /// Blocks until no piece is pending (web exchanges aside unless <paramref name="webExchanges"/>); false when some
    /// still are after <paramref name="limit"/> of wall time.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan limit, bool webExchanges = true)
    {
        var until = Wall.RealTime + limit.TotalSeconds;
        lock (gate)
        {
            while (IsBusy(webExchanges))
            {
                var left = until - Wall.RealTime;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromSeconds(left)))
                {
                    return !IsBusy(webExchanges);
                }
            }

            return true;
        }
    }

    internal IDisposable Begin(string description, bool webExchange)
    {
        var piece = new Piece(this, description, webExchange);
        lock (gate)
        {
            pending.Add(piece);
        }

        return piece;
    }

    private bool IsBusy(bool webExchanges) => webExchanges ? pending.Count > 0 : pending.Exists(static p => !p.WebExchange);

    private void End(Piece piece)
    {
        lock (gate)
        {
            if (pending.Remove(piece))
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    private sealed class Piece(BackgroundWork owner, string description, bool webExchange) : IDisposable
    {
        private readonly double started = Wall.RealTime;
        private int ended;

        public bool WebExchange => webExchange;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref ended, 1) == 0)
            {
                owner.End(this);
            }
        }

        public override string ToString() =>
            description + " (" + (Wall.RealTime - started).ToString("0.0", CultureInfo.InvariantCulture) + " s)";
    }
}
