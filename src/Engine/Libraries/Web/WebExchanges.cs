using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The web exchanges of one engine in flight: sent, and not yet handed back to whoever waits for the answer. Each also
/// counts as the engine's <see cref="BackgroundWork"/>, so the test harness holds its clock while any is in flight and a
/// stepped test never runs ahead of a loopback server. A request's time-outs also count on the engine's real-time clock
/// (beside the wall clock), so a run whose clock moves faster than the wall's cuts a request when the game would.
/// </summary>
/// <remarks>Safe from any thread. A request belongs to the engine current where it is sent.</remarks>
public sealed class WebExchanges
{
    private static readonly ConditionalWeakTable<GameEngine, WebExchanges> ByEngine = [];

    private readonly GameEngine engine;
    private readonly object gate = new();
    private readonly List<WebExchange> open = [];
    private WebExchange[] expiring = [];
    private int peak;
    private int watching;

    private WebExchanges(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Exchanges in flight now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return open.Count;
            }
        }
    }

    /// <summary>The most exchanges in flight at once since the first one, or since <see cref="ResetPeak"/>.</summary>
    public int Peak
    {
        get
        {
            lock (gate)
            {
                return peak;
            }
        }
    }

    /// <summary>The engine's exchanges, made on first use.</summary>
    public static WebExchanges Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return ByEngine.GetValue(engine, static e => new WebExchanges(e));
    }

    /// <summary>The engine's exchanges when it ever sent a request.</summary>
    internal static WebExchanges? Find(GameEngine engine) => ByEngine.TryGetValue(engine, out var exchanges) ? exchanges : null;

    /// <summary>Starts counting the peak from the exchanges in flight now.</summary>
    public void ResetPeak()
    {
        lock (gate)
        {
            peak = open.Count;
        }
    }

    internal WebExchange Begin(WebRequest request)
    {
        var exchange = new WebExchange(this, request, Now);
        lock (gate)
        {
            open.Add(exchange);
            peak = Math.Max(peak, open.Count);
        }

        if (Interlocked.Exchange(ref watching, 1) == 0)
        {
            WatchTimeouts();
        }

        return exchange;
    }

    internal void End(WebExchange exchange)
    {
        lock (gate)
        {
            open.Remove(exchange);
        }
    }

    internal double Now => engine.Clock.RealtimeSinceStartup;

    /// <summary>Where each exchange also counts as pending work, so the harness holds its clock for it.</summary>
    internal BackgroundWork Background => engine.MainThread.Background;

    /// <summary>Cuts the exchanges whose time-outs have passed on the engine's clock; the watch calls it once a frame.</summary>
    internal void CutExpired()
    {
        var now = Now;
        var count = 0;
        lock (gate)
        {
            foreach (var exchange in open)
            {
                if (exchange.HasExpired(now))
                {
                    if (count == expiring.Length)
                    {
                        Array.Resize(ref expiring, Math.Max(4, count * 2));
                    }

                    expiring[count++] = exchange;
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            expiring[i].Expire();
            expiring[i] = null!;
        }
    }

    // The watch is a module, and modules are made on the main thread.
    private void WatchTimeouts()
    {
        if (engine.MainThread.ThreadId is null || engine.MainThread.IsMainThread)
        {
            engine.Module<WebTimeoutWatch>();
        }
        else
        {
            engine.MainThread.Post(() => engine.Module<WebTimeoutWatch>());
        }
    }
}
