using Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// Handles a click that has a click address and no alternative one: it sends the click address without following
/// redirects, takes a 302's Location as the target, and opens a store web page as the store app's "market://" page.
/// </summary>
/// <remarks>Any thread; the open itself happens on the main thread of the engine the service started on.</remarks>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    /// <summary>The store's web host; a target on exactly that host opens in the store app.</summary>
    public const string DefaultStoreWebHost = "store.example";

    private TargetHttpClient? httpClient;
    private GameEngine? engine;

    public int Priority => 80;

    public string StoreWebHost { get; set; } = DefaultStoreWebHost;

    public void Initialize()
    {
        httpClient = new TargetHttpClient(followRedirects: false);
        engine = GameEngine.Current;
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        var clickUrl = adInfo.clickTrackingUrl;
        if (!string.IsNullOrEmpty(adInfo.alternativeClickUrl) || string.IsNullOrEmpty(clickUrl) || httpClient is not { } client)
        {
            return false;
        }

        // Every failure from here hands the click to the next target, without a log line of its own.
        try
        {
            var response = await client.GetAsync(clickUrl).ConfigureAwait(false);
            if (response.Error != WebErrorKind.None)
            {
                return false;
            }

            var target = clickUrl;
            if (response.StatusCode == 302)
            {
                // A relative or missing Location is no target; a path alone parses as a file here, so that is refused too.
                if (!Uri.TryCreate(response.Location, UriKind.Absolute, out var location) || location.IsFile)
                {
                    return false;
                }

                target = response.Location!;
            }

            var uri = new Uri(target, UriKind.Absolute);
            // The whole host must match: a look-alike such as "store.example.other" is just a web page.
            var text = string.Equals(uri.Host, StoreWebHost, StringComparison.OrdinalIgnoreCase) ? "market://details" + uri.Query : target;
            return ClickUrlOpener.Open(engine, text);
        }
#pragma warning disable CA1031 // see above: the next target takes the click
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }
}
