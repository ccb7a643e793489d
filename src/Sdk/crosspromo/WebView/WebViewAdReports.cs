using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// Where the web-view ads send their impressions and clicks: the running cross-promotion service, or what a test
/// put in its place for the current engine.
/// </summary>
internal static class WebViewAdReports
{
    private static readonly EngineShared<Hooks> States = new(static _ => new Hooks());

    /// <summary>The current engine's replacements; none by default.</summary>
    public static Hooks Current => States.Value;

    public static Task Impression(AdUnit unit, DisplayedAdInfo info)
    {
        if (Current.impression is { } impression)
        {
            return impression(unit, info);
        }

        return RequireService().ExecuteImpression(unit, info);
    }

    public static Task Click(AdUnit unit, DisplayedAdInfo info)
    {
        if (Current.click is { } click)
        {
            return click(unit, info);
        }

        return RequireService().ExecuteClickAsync(unit, info);
    }

    private static CrossPromoService RequireService() =>
        Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");

    internal sealed class Hooks
    {
        public Func<AdUnit, DisplayedAdInfo, Task>? impression;
        public Func<AdUnit, DisplayedAdInfo, Task>? click;
    }
}
