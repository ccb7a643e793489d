using Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// The last click target: opens the click address, or, when the ad has an alternative address, tracks the click with
/// a GET (redirects followed) while it opens the alternative one.
/// </summary>
/// <remarks>Any thread; the open itself happens on the main thread of the engine the service started on.</remarks>
public sealed class DefaultClickTarget : IClickTarget
{
    private TargetHttpClient? httpClient;
    private GameEngine? engine;

    public int Priority => -1000;

    public void Initialize()
    {
        httpClient = new TargetHttpClient(followRedirects: true);
        engine = GameEngine.Current;
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adInfo.alternativeClickUrl))
        {
            return !string.IsNullOrEmpty(adInfo.clickTrackingUrl) && ClickUrlOpener.Open(engine, adInfo.clickTrackingUrl);
        }

        var client = httpClient ?? throw new InvalidOperationException("The click target was not started.");
        var tracking = new Uri(adInfo.clickTrackingUrl, UriKind.Absolute);
        var sent = client.GetAsync(tracking.AbsoluteUri);
        var opened = ClickUrlOpener.Open(engine, adInfo.alternativeClickUrl);
        var response = await sent.ConfigureAwait(false);
        if (response.Error != WebErrorKind.None)
        {
            throw new HttpRequestException("The click could not be tracked: " + response.ErrorMessage);
        }

        return opened;
    }
}
