using System.Net;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Platform.StandIns;

namespace Platform.WebServices;

/// <summary>
/// The stand-in of the outside web services: one Kestrel server on 127.0.0.1 with a free port, never reachable from
/// outside the machine. Stand-ins add routes to it at any time; per route a script decides each answer's status,
/// latency, stall, cut or drop. Every request is recorded, and while the profile's network switch is off
/// (<see cref="StandInProfile.Offline"/>) connections are refused. Its first route serves files (<see cref="Files"/>).
/// </summary>
/// <remarks>Safe from any thread; handlers run on the server's threads.</remarks>
public sealed class WebServicesHost : IAsyncDisposable, IDisposable
{
    /// <summary>How many of the latest requests <see cref="Requests"/> keeps.</summary>
    public const int MaxRecordedRequests = 4096;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, WebServicesHost> Served = [];

    private readonly Lock gate = new();
    private readonly List<WebServiceRoute> routes = [];
    private readonly List<WebServiceRequest> requests = [];
    private readonly CancellationTokenSource stopping = new();
    private WebApplication app = null!;
    private int disposed;

    private WebServicesHost(StandInProfile profile, TimeProvider clock)
    {
        Profile = profile;
        Clock = clock;
        Files = new WebServiceFiles(this);
    }

    /// <summary>The base address, e.g. http://127.0.0.1:41234/.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Holds the network switch; the game passes the bridge's profile, so <c>--offline</c> refuses connections.</summary>
    public StandInProfile Profile { get; }

    /// <summary>The clock scripted latencies count on.</summary>
    public TimeProvider Clock { get; }

    public WebServiceFiles Files { get; }

    /// <summary>The requests received, oldest first (the latest <see cref="MaxRecordedRequests"/>).</summary>
    public IReadOnlyList<WebServiceRequest> Requests
    {
        get
        {
            lock (gate)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>The routes added so far, oldest first: a test scripts them all to play an outage.</summary>
    public IReadOnlyList<WebServiceRoute> Routes
    {
        get
        {
            lock (gate)
            {
                return [.. routes];
            }
        }
    }

    /// <summary>The host an engine's stand-ins and scenes use, when one was started for it.</summary>
    public static WebServicesHost? Of(GameEngine engine) => Served.TryGetValue(engine, out var host) ? host : null;

    /// <summary>The address of <paramref name="path"/> on this host.</summary>
    public string Url(string path) => new Uri(Address, path).AbsoluteUri;

    /// <summary>The recorded requests for exactly <paramref name="path"/> (without query).</summary>
    public IReadOnlyList<WebServiceRequest> RequestsTo(string path) => [.. Requests.Where(r => r.Path == path)];

    public void ClearRequests()
    {
        lock (gate)
        {
            requests.Clear();
        }
    }

    /// <summary>Starts a host. <paramref name="endpoints"/> maps fixed routes before the start (as tests do); routes added later are this host's own.</summary>
    public static async Task<WebServicesHost> StartAsync(StandInProfile? profile = null, Action<WebApplication>? endpoints = null, TimeProvider? clock = null)
    {
        var host = new WebServicesHost(profile ?? new StandInProfile(), clock ?? TimeProvider.System);
        host.app = host.Build(endpoints);
        await host.app.StartAsync().ConfigureAwait(false);
        host.Address = host.BoundAddress();
        return host;
    }

    /// <summary>Starts a host for <paramref name="engine"/> (before its SDK core starts), stopped when the engine is disposed.</summary>
    public static WebServicesHost StartFor(GameEngine engine, StandInProfile profile)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(profile);
        var host = new WebServicesHost(profile, TimeProvider.System);
        host.app = host.Build(null);
        host.app.Start();
        host.Address = host.BoundAddress();
        Served.AddOrUpdate(engine, host);
        engine.AddModule(new Owner(host));
        return host;
    }

    /// <summary>Adds a route for exactly <paramref name="path"/>; a later route for the same requests wins.</summary>
    public WebServiceRoute Map(string method, string path, RequestDelegate handler) => Add(method, path, false, handler);

    /// <summary>Adds a route for every path that begins with <paramref name="prefix"/>.</summary>
    public WebServiceRoute MapPrefix(string method, string prefix, RequestDelegate handler) => Add(method, prefix, true, handler);

    public void RemoveRoute(WebServiceRoute route)
    {
        lock (gate)
        {
            routes.Remove(route);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        stopping.Cancel();
        ((IDisposable)app).Dispose();
        stopping.Dispose();
    }

    private WebServiceRoute Add(string method, string path, bool isPrefix, RequestDelegate handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(handler);
        if (!path.StartsWith('/'))
        {
            throw new ArgumentException($"A route's path begins with \"/\": \"{path}\".", nameof(path));
        }

        var route = new WebServiceRoute(method, path, isPrefix, handler);
        lock (gate)
        {
            routes.Add(route);
        }

        return route;
    }

    private WebApplication Build(Action<WebApplication>? endpoints)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The console lifetime would take SIGTERM and Ctrl+C from the program that hosts this server and only stop the
        // server; the host stops with its engine instead.
        builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.Use(next => connection =>
        {
            // A dead network: the connection is closed before a byte is read.
            if (Profile.Offline)
            {
                connection.Abort();
                return Task.CompletedTask;
            }

            return next(connection);
        })));
        var built = builder.Build();
        built.Use(async (context, next) =>
        {
            if (await Record(context).ConfigureAwait(false) is { } route)
            {
                await Answer(context, route).ConfigureAwait(false);
                return;
            }

            await next(context).ConfigureAwait(false);
        });
        endpoints?.Invoke(built);
        return built;
    }

    private Uri BoundAddress()
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
    }

    /// <summary>Records the request and finds its route; none leaves it to the fixed endpoints.</summary>
    private async Task<WebServiceRoute?> Record(HttpContext context)
    {
        if (Profile.Offline)
        {
            // Connections kept open from before the switch are cut too.
            context.Abort();
            return null;
        }

        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        var bytes = body.ToArray();
        context.Request.Body = new MemoryStream(bytes, writable: false);
        var path = context.Request.Path.Value ?? "/";
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        lock (gate)
        {
            requests.Add(new WebServiceRequest(context.Request.Method, path, context.Request.QueryString.Value ?? "", headers, bytes));
            if (requests.Count > MaxRecordedRequests)
            {
                requests.RemoveAt(0);
            }

            return routes.LastOrDefault(r => r.Matches(context.Request.Method, path));
        }
    }

    private async Task Answer(HttpContext context, WebServiceRoute route)
    {
        var behaviour = route.Next();
        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        if (behaviour.Latency > 0 && !await Wait(TimeSpan.FromSeconds(behaviour.Latency), aborted.Token).ConfigureAwait(false))
        {
            return;
        }

        if (behaviour.Drop)
        {
            context.Abort();
            return;
        }

        if (behaviour.Status is { } status)
        {
            context.Response.StatusCode = status;
            context.Response.ContentLength = 0;
            return;
        }

        // The handler writes into a buffer, so a script can cut or stall any route's body.
        var original = context.Features.Get<IHttpResponseBodyFeature>()!;
        using var buffer = new MemoryStream();
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(buffer));
        try
        {
            await route.Handler(context).ConfigureAwait(false);
        }
        finally
        {
            context.Features.Set(original);
        }

        var content = buffer.ToArray();
        context.Response.ContentLength = content.Length;
        var sent = (int)Math.Min(content.Length, behaviour.CutAfterBytes ?? behaviour.StallAfterBytes ?? content.Length);
        await context.Response.Body.WriteAsync(content.AsMemory(0, sent), aborted.Token).ConfigureAwait(false);
        if (behaviour.CutAfterBytes is not null)
        {
            await context.Response.Body.FlushAsync(aborted.Token).ConfigureAwait(false);
            context.Abort();
        }
        else if (behaviour.StallAfterBytes is not null)
        {
            await context.Response.Body.FlushAsync(aborted.Token).ConfigureAwait(false);
            await Wait(Timeout.InfiniteTimeSpan, aborted.Token).ConfigureAwait(false);
            context.Abort();
        }
    }

    /// <summary>Waits on <see cref="Clock"/>; false when the client left or the host stopped first.</summary>
    private async Task<bool> Wait(TimeSpan time, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var registration = cancel.Register(() => done.TrySetResult(false));
        using var timer = time == Timeout.InfiniteTimeSpan ? null : Clock.CreateTimer(_ => done.TrySetResult(true), null, time, Timeout.InfiniteTimeSpan);
        return await done.Task.ConfigureAwait(false);
    }

    /// <summary>A lifetime that waits for nothing and listens to no signal.</summary>
    private sealed class SignalFreeLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>Stops the game's host with its engine.</summary>
    private sealed class Owner(WebServicesHost host) : EngineModule
    {
        public override void Dispose()
        {
            host.Dispose();
            base.Dispose();
        }
    }
}
