/*
 * Runs a small HTTP server in the test process, whose routes each provoke one situation a client
 * must handle: statuses, repeated headers, redirects, sized, broken, endless or compressed bodies,
 * and no answer at all. StartStandardAsync passes the shared routes to StartAsync, which tests can
 * also call with routes of their own. The caller builds addresses from the returned host and
 * disposes it when done. The endless and hanging routes end when the client goes away.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.WebServices;

namespace Engine.Tests.Libraries.Web;

/// <summary>The HTTP tests' routes, on the loopback web-services host (127.0.0.1, a free port).</summary>
internal static class LoopbackServer
{
    public static Task<WebServicesHost> StartAsync(Action<WebApplication> routes) => WebServicesHost.StartAsync(endpoints: routes);

    /// <summary>The routes the tests share.</summary>
    public static Task<WebServicesHost> StartStandardAsync() => StartAsync(app =>
    {
        app.MapGet("/text", () => "hello");
        // A 204 answer must not carry a body, so it gets the bare status; other codes also send a
        // short text.
        app.MapGet("/status/{code:int}", (int code) => code == 204 ? Results.StatusCode(code) : Results.Text($"status {code}", statusCode: code));
        app.MapGet("/headers", (HttpContext context) =>
        {
            context.Response.Headers["X-One"] = "1";
            // Two values under one name, which a client may join as "a, b".
            context.Response.Headers.Append("X-Many", "a");
            context.Response.Headers.Append("X-Many", "b");
            return "ok";
        });
        // Accepts any method and answers method|X-Test|content type|body|Authorization. Missing
        // parts stay empty, so a bare GET gives "GET||||".
        app.Map("/echo", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var auth = context.Request.Headers.Authorization.ToString();
            return $"{context.Request.Method}|{context.Request.Headers["X-Test"]}|{context.Request.ContentType}|{body}|{auth}";
        });
        // Open to any method, so that a redirected POST can be tested. The target comes from the
        // query string, so a full address must be escaped by the caller.
        app.Map("/redirect/{code:int}", (int code, string to) => Redirect(code, to));
        app.MapGet("/loop", () => Redirect(302, "/loop"));
        // The byte at position p is p % 251, so a test can work out any byte of the file. The
        // flush after each chunk sends the body in pieces instead of leaving it buffered.
        app.MapGet("/bytes/{size:int}", async (HttpContext context, int size) =>
        {
            context.Response.ContentLength = size;
            var chunk = new byte[1000];
            for (var sent = 0; sent < size; sent += chunk.Length)
            {
                // The last chunk may be short: size 2500 goes out as 1000, 1000 and 500.
                var n = Math.Min(chunk.Length, size - sent);
                for (var i = 0; i < n; i++)
                {
                    chunk[i] = (byte)((sent + i) % 251);
                }

                await context.Response.Body.WriteAsync(chunk.AsMemory(0, n));
                await context.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/broken", async (HttpContext context) =>
        {
            context.Response.ContentLength = 100000;
            await context.Response.Body.WriteAsync(new byte[1000]);
            // Without this flush the abort could come before the headers and the first 1000 bytes
            // are sent, and the client would not see an answer break off midway.
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        app.MapGet("/credentials", (HttpContext context) =>
            $"{context.Request.Headers.Authorization}|{context.Request.Headers["Proxy-Authorization"]}|{context.Request.Headers["X-Api-Key"]}|{context.Request.Headers["X-Plain"]}");
        app.MapGet("/endless", async (HttpContext context) =>
        {
            var chunk = new byte[16384];
            while (!context.RequestAborted.IsCancellationRequested)
            {
                // The empty continuation absorbs a cancelled or failed write, so the loop ends by
                // its own condition and not by an exception.
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted).AsTask().ContinueWith(_ => { }, TaskScheduler.Default);
            }
        });
        app.MapGet("/gzip/{size:int}", async (HttpContext context, int size) =>
        {
            // A small body that inflates to size zero bytes.
            using var packed = new MemoryStream();
            // Closing the gzip stream writes its last bytes, so it must happen before packed is
            // read; leaveOpen keeps packed usable afterwards.
            using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            {
                gzip.Write(new byte[size]);
            }

            context.Response.Headers.ContentEncoding = "gzip";
            // This is the packed length, so a client cannot tell the inflated size from the
            // header.
            context.Response.ContentLength = packed.Length;
            await context.Response.Body.WriteAsync(packed.ToArray());
        });
        app.MapGet("/hang", async (HttpContext context) =>
        {
            // Ends only when the request is aborted; the continuation absorbs the cancellation.
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
        });
    });

    private static IResult Redirect(int code, string to) => new RedirectResult(code, to);

    /// <summary>
    /// Sends the given code and Location unchanged and without a body, so a test can choose any
    /// redirect status.
    /// </summary>
    private sealed class RedirectResult(int code, string to) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = code;
            httpContext.Response.Headers.Location = to;
            return Task.CompletedTask;
        }
    }
}
