namespace Engine;

/// <summary>One request in flight, with its time-outs on the engine's real-time clock.</summary>
/// <remarks>Begun and ended on pool threads; expired by the watch on the main thread.</remarks>
internal sealed class WebExchange : IDisposable
{
    private readonly WebExchanges owner;
    private readonly IDisposable pending;
    private readonly double started;
    private readonly double whole;
    private readonly double quiet;
    private readonly CancellationTokenSource expired = new();
    private double lastProgress;
    private int ended;

    public WebExchange(WebExchanges owner, WebRequest request, double now)
    {
        this.owner = owner;
        pending = owner.Background.Begin(request.Method + " " + request.Url, webExchange: true);
        started = now;
        lastProgress = now;
        whole = Seconds(request.Timeout);
        quiet = request.ProgressTimeout is { } span ? Seconds(span) : double.PositiveInfinity;
    }

    /// <summary>Cancelled when a time-out passes on the engine's clock.</summary>
    public CancellationToken Expired => expired.Token;

    /// <summary>A byte arrived: the quiet time starts again.</summary>
    public void Progressed() => Volatile.Write(ref lastProgress, owner.Now);

    public bool HasExpired(double now) => now - started >= whole || now - Volatile.Read(ref lastProgress) >= quiet;

    public void Expire()
    {
        try
        {
            expired.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It ended meanwhile.
        }
    }

    /// <summary>The answer has been handed on; the exchange no longer holds a clock.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref ended, 1) == 0)
        {
            owner.End(this);
            pending.Dispose();
            expired.Dispose();
        }
    }

    private static double Seconds(TimeSpan span) => span == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : span.TotalSeconds;
}
