using System.Collections;
using Engine;
using Maltrove.Firebase;
using Platform.Android;

namespace Tavrin.HyperCasual;

/// <summary>
/// Turns the facade's ad events into analytics events, and once per install reports a device that is not a tablet.
/// A failed ad is only reported when the network probe answers, so a missing connection is not counted.
/// </summary>
/// <remarks>
/// Main thread. Each fail report runs as its own routine on this object. The game asks for a video many times while
/// none is ready, so a placement's report does not start while its last one is still running, "ad_fail" goes out at
/// most once a second per placement, and all reports share one probe a second.
/// </remarks>
public class AnalyticsTracker : Behaviour
{
    /// <summary>The smallest screen diagonal, in inches, of a tablet.</summary>
    public const double TabletDiagonalInches = 7.0;

    /// <summary>Seconds of real time between two "ad_fail" of one placement, and between two network probes.</summary>
    public const double ReportInterval = 1.0;

    // A report whose routine was stopped (its object switched off) never ends; after this long it no longer blocks.
    private const double StaleReportSeconds = 120.0;

    private static readonly EngineLocal<string> probeUrl = new(static () => "");

    private readonly Dictionary<(AdType, string), Report> reports = [];
    private Probe? probe;

    /// <summary>
    /// The address the network probe asks before a failed ad is reported (a route of the loopback web services);
    /// empty: no probe, the report is sent.
    /// </summary>
    public static string ProbeUrl
    {
        get => probeUrl.Value;
        set => probeUrl.Value = value ?? "";
    }

    /// <summary>"ad" for an interstitial or rewarded ad on screen, then "ad_video" for a rewarded one; banners send nothing.</summary>
    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner)
        {
            return;
        }

        Send("ad", ("ad_type", adType.ToString()), ("ad_location", placement));
        if (adType == AdType.rewarded)
        {
            Send("ad_video", ("ad_location", placement));
        }
    }

    public void TrackFill(AdType adType)
    {
        if (adType != AdType.banner)
        {
            Send("ad_fill", ("ad_type", adType.ToString()));
        }
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType != AdType.banner)
        {
            StartCoroutine(TrackAdFailCoroutine(adType, placement));
        }
    }

    /// <summary>
    /// At the end of the frame, probes the network and, when it answers, sends "ad_fail", no sooner than
    /// <see cref="ReportInterval"/> after the placement's last one. Nothing happens while the placement's last report
    /// is still running.
    /// </summary>
    public IEnumerator TrackAdFailCoroutine(AdType adType, string placement)
    {
        var key = (adType, placement);
        var now = Time.RealtimeSinceStartupAsDouble;
        if (reports.TryGetValue(key, out var last) && last.running && now - last.started < StaleReportSeconds)
        {
            yield break;
        }

        var report = last ?? new Report();
        reports[key] = report;
        report.running = true;
        report.started = now;
        yield return new WaitForEndOfFrame();
        var url = ProbeUrl;
        if (url.Length > 0)
        {
            var answer = Probing(url);
            yield return new WaitUntil(() => answer.answered);
            if (!answer.up)
            {
                Debug.LogWarning("No internet connection");
                report.running = false;
                yield break;
            }
        }

        if (Time.RealtimeSinceStartupAsDouble - report.sent < ReportInterval)
        {
            yield return new WaitUntil(() => Time.RealtimeSinceStartupAsDouble - report.sent >= ReportInterval);
        }

        report.running = false;
        report.sent = Time.RealtimeSinceStartupAsDouble;
        Send("ad_fail", ("ad_type", adType.ToString()), ("ad_location", placement));
    }

    /// <summary>The once-only "no_tablet" on a device whose screen is under <see cref="TabletDiagonalInches"/>.</summary>
    public void TrackNoTablet()
    {
        if (!_IsTablet())
        {
            PellumServices.Get<IFirebaseService>()?.LogEventOnce("no_tablet");
        }
    }

    /// <summary>From the phone's display metrics; metrics that cannot be read count as a phone.</summary>
    public static bool _IsTablet()
    {
        double width, height, xdpi, ydpi;
        try
        {
            using var activity = AndroidBridge.Current.CurrentActivity();
            using var windowManager = activity.Call<AndroidJavaObject>("getWindowManager");
            using var display = windowManager.Call<AndroidJavaObject>("getDefaultDisplay");
            using var metrics = new AndroidJavaObject("android.util.DisplayMetrics");
            display.Call("getMetrics", metrics);
            xdpi = metrics.Get<float>("xdpi");
            ydpi = metrics.Get<float>("ydpi");
            width = metrics.Get<int>("widthPixels");
            height = metrics.Get<int>("heightPixels");
        }
        catch (AndroidJavaException)
        {
            return false;
        }

        // Empty metrics would make an endless diagonal: no reading, so a phone.
        if (!(xdpi > 0 && ydpi > 0))
        {
            return false;
        }

        return Math.Sqrt(Math.Pow(height / ydpi, 2) + Math.Pow(width / xdpi, 2)) >= TabletDiagonalInches;
    }

    public static bool IsLimitedAdTracking() => false;

    /// <summary>The probe in flight, or one started less than <see cref="ReportInterval"/> ago; else a new one.</summary>
    private Probe Probing(string url)
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        if (probe is { } current && (!current.answered || now - current.started < ReportInterval))
        {
            return current;
        }

        var next = new Probe { started = now };
        probe = next;
        WebRequest.Get(url).Send(response =>
        {
            next.up = response.Error == WebErrorKind.None && response.StatusCode < 400;
            next.answered = true;
        });
        return next;
    }

    private static void Send(string name, params (string Key, string Value)[] parameters)
    {
        var analytics = PellumServices.Get<IFirebaseService>();
        if (analytics is null)
        {
            return;
        }

        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            values[key] = value;
        }

        analytics.LogEvent(name, values);
    }

    private sealed class Report
    {
        public bool running;
        public double started;
        public double sent = double.NegativeInfinity;
    }

    private sealed class Probe
    {
        public bool answered;
        public bool up;
        public double started;
    }
}
