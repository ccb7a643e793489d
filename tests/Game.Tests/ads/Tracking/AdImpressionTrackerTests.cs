/*
 * Checks the tracker that adds up ad revenue, reports the floors it passes, and uploads each
 * impression record from a queue kept in the preferences. Tracker creates and initializes the
 * component, TrackImpression feeds it, and Drain steps the engine until the queue is empty. Stored
 * revenue and queue must be written before Tracker runs, since it picks them up at its start. For
 * uploads, Endpoint starts a local web host with scripted answers and points the tracker's static
 * address at it before any record is sent.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Ads.Facade;
using Microsoft.AspNetCore.Http;
using Platform.Vendors;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Tracking;

public sealed class AdImpressionTrackerTests
{
    /// <summary>
    /// Milestones need more than their floor while app events need only reach it: 0.05 plus 0.05
    /// sends the 10 cent app event but no milestone. Milestones also start over with each tracker,
    /// so 0.45 plus 0.6 sends all six up to 1, whereas app events continue from the stored sum and
    /// send just the 50. At 2.5 the app events are past their last floor, and a null revenue still
    /// sends the milestones.
    /// </summary>
    [Theory]
    [InlineData("0.09", 0.02, "0_1", "10")]
    [InlineData("0.05", 0.05, "", "10")]
    [InlineData("0.05", 0.3, "0_1,0_2,0_3", "10,20,30")]
    [InlineData("0.45", 0.6, "0_1,0_2,0_3,0_4,0_5,1", "50")]
    [InlineData("2.5", null, "0_1,0_2,0_3,0_4,0_5,1,2", "")]
    public void TheRevenueFloors_SendOneEventEachInRisingOrder(string stored, double? revenue, string milestones, string appEvents)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Floors are held back until a remote configuration is loaded, so one must be present. The
        // value FALSE keeps purchases out of the expected calls.
        f.Remote.Load(("FB_TRACKING_IMPRESSION", "FALSE"));
        Prefs.SetString(AdImpressionTracker.LifetimeRevenueKey, stored);
        var tracker = Tracker();

        tracker.TrackImpression(Record(), "IronSource", revenue);

        Assert.Equal(Split(milestones).Select(m => "ad_revenue_over_" + m), f.Analytics.Events);
        Assert.Equal(Split(appEvents).Select(a => "LogAppEvent ad_revenue_0_" + a + "_usd"), FB.Calls.Where(c => c.StartsWith("Log", StringComparison.Ordinal)));
        Assert.Equal(Split(milestones).Length, tracker.actualFloor);
        // The sum is stored as text in the invariant culture, and a null revenue adds nothing to
        // it.
        Assert.Equal(double.Parse(stored, System.Globalization.CultureInfo.InvariantCulture) + (revenue ?? 0), double.Parse(Prefs.GetString(AdImpressionTracker.LifetimeRevenueKey), System.Globalization.CultureInfo.InvariantCulture), 9);
    }

    [Fact]
    public void PastTheAppEventCap_OnlyPurchasesAreSent_OnePerFloor_AndFloorsWaitForTheRemoteConfiguration()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        FB.Init("000");
        f.StepSeconds(1);
        Prefs.SetString(AdImpressionTracker.LifetimeRevenueKey, "0.45");
        var tracker = Tracker();

        tracker.TrackImpression(Record(), "IronSource", 0.3);
        // The sum is now 0.75, past the 0.5 floor, but no configuration is loaded yet, so nothing
        // is logged.
        Assert.DoesNotContain(FB.Calls, c => c.StartsWith("Log", StringComparison.Ordinal));
        // The switch is read without regard to case.
        f.Remote.Load(("FB_TRACKING_IMPRESSION", "tRuE"));
        tracker.TrackImpression(Record(), "IronSource", 0.3);

        // The sum is 1.05 and the floor count starts at 4 from the stored 0.45. Floors 0.5 to 1.0
        // are six steps, so six purchases of 0.1 follow. The first of them also sends the last app
        // event, and the floors passed while waiting are made up for.
        Assert.Equal(["LogAppEvent ad_revenue_0_50_usd", .. Enumerable.Repeat("LogPurchase 0.1 USD", 6)], FB.Calls.Where(c => c.StartsWith("Log", StringComparison.Ordinal)));
        Assert.Equal(10, tracker.actualFbFloor);
    }

    [Theory]
    [InlineData("IronSource", "/ad-revenue/send-data/ironsource/v1")]
    [InlineData("MoPub", "/ad-revenue/send-data/v1")]
    public void ARecord_IsUploadedWithTheTrackersFields_ToItsMediationsAddress_AndTheQueueKeyGoes(string mediation, string path)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(("appId", "com.tavrin.coaster")));
        Pellum.StartPellum();
        var host = Endpoint(f);
        var tracker = Tracker();

        // The record brings its own ad_mediation, which the tracker must overwrite with the
        // mediation it was given.
        tracker.TrackImpression(Record(("adNetwork", "unity"), ("ad_mediation", "old")), mediation, 0.01);
        // The record is in the preferences before any upload has run, so it would survive a
        // restart.
        Assert.True(Prefs.HasKey(AdImpressionTracker.QueueKey));
        Drain(f, tracker);

        var upload = Assert.Single(AdRevenueRoute.Uploads(host));
        Assert.Equal(path, upload.Path);
        Assert.StartsWith("application/json", upload.GetHeader("Content-Type"), StringComparison.Ordinal);
        var sent = JsonNode.Parse(upload.Text)!.AsObject();
        // The key order is checked too. The record's own keys come first, with ad_mediation in its
        // old place, and the tracker's fields are appended.
        Assert.Equal(["revenue", "adNetwork", "ad_mediation", "app_id", "appsflyer_id", "server_version", "event_timestamp", "request_timestamp"], sent.Select(p => p.Key));
        Assert.Equal(mediation, (string?)sent["ad_mediation"]);
        Assert.Equal("com.tavrin.coaster", (string?)sent["app_id"]);
        Assert.Equal(AppsFlyer.getAppsFlyerId(), (string?)sent["appsflyer_id"]);
        Assert.Equal("v1", (string?)sent["server_version"]);
        Assert.True(long.TryParse((string?)sent["request_timestamp"], out _));
        // An emptied queue removes its key; no empty list is stored.
        Assert.False(Prefs.HasKey(AdImpressionTracker.QueueKey));
        Assert.Contains(f.Engine.Log.Entries, e => e.Message == "AdImpressionTracker :: SendingImpressionData :: OK");
    }

    /// <summary>
    /// A status of 200 settles the record even if the body reports an error, lacks a status or is
    /// not JSON. The tracker logs the problem and moves on.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"error","message":"bad app"}""", "AdImpressionTracker :: SendingImpressionData :: Server Error :: bad app")]
    [InlineData("""{"message":"no status"}""", "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ")]
    [InlineData("not json", "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ")]
    public void AnAnswerOf200ThatIsNoSuccess_IsLogged_AndDropsTheRecord(string answer, string logged)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var host = WebServicesHost.StartFor(f.Engine.Engine, f.Bridge.Profile);
        // A hand-made route stands in for AdRevenueRoute here, because the body of the answer is
        // what the test varies.
        host.MapPrefix("POST", "/odd/", async context =>
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            await context.Response.WriteAsync(answer);
        });
        AdImpressionTracker.EndpointBase = host.Url("/odd/");
        var tracker = Tracker();

        tracker.TrackImpression(Record(), "IronSource", 0.01);
        Drain(f, tracker);

        // A single request shows that the record was not sent again, and the fail count of 0 that
        // no retry wait was started.
        Assert.Single(host.RequestsTo("/odd/send-data/ironsource/v1"));
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal(0, tracker.failCount);
    }

    [Fact]
    public void AFailingEndpoint_IsRetriedAfterOneEightAndTwentySevenSecondsOfGameTime_ThenTheNextRecordGoesAtOnce()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        // Three failures of different kinds, an error status, a dropped connection and another
        // error status, must count alike. Once the script is used up the host accepts uploads.
        var host = Endpoint(f, WebServiceBehaviour.Answer(503), WebServiceBehaviour.Dropped, WebServiceBehaviour.Answer(500));
        var tracker = Tracker();

        tracker.TrackImpression(Record(("n", "first")), "IronSource", 0.01);
        tracker.TrackImpression(Record(("n", "second")), "IronSource", 0.01);
        var arrivals = Drain(f, tracker, host);

        var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(5, arrivals.Count);
        // The wait is the cube of the number of failures in a row: 1, 8, then 27 seconds. Up to
        // one second more is accepted.
        Assert.All(new double[] { 1, 8, 27 }.Zip(gaps), p => Assert.InRange(p.Second, p.First, p.First + 1));
        // After the success the second record follows without a wait, so the earlier failures no
        // longer weigh on it.
        Assert.InRange(gaps[3], 0, 1);
        // The queue is first in, first out, and a failing record holds back those behind it: four
        // tries for the first, then one for the second.
        Assert.Equal(["first", "first", "first", "first", "second"], AdRevenueRoute.Uploads(host).Select(u => (string?)JsonNode.Parse(u.Text)!["n"]));
    }

    [Fact]
    public void ARestart_KeepsTheRevenue_UploadsTheStoredQueue_AndDropsAnEntryThatIsNoObject()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        var host = Endpoint(f);
        Prefs.SetString(AdImpressionTracker.LifetimeRevenueKey, "0.25");
        // The 7 is no object, so it is dropped and logged while its neighbours are kept. The old
        // request_timestamp must be replaced at upload, which is checked below.
        Prefs.SetString(AdImpressionTracker.QueueKey, """[{"n":"a","request_timestamp":"1"},7,{"n":"b"},{"n":"c"}]""");

        var tracker = Tracker();
        Assert.Equal(0.25, tracker.lifetimeRevenue);
        // 0.25 holds two full tenths, so floors already passed in an earlier run are not reported
        // to the app events again.
        Assert.Equal(2, tracker.actualFbFloor);
        Drain(f, tracker);

        var uploads = AdRevenueRoute.Uploads(host).Select(u => JsonNode.Parse(u.Text)!).ToArray();
        Assert.Equal(["a", "b", "c"], uploads.Select(u => (string?)u["n"]));
        Assert.All(uploads, u => Assert.NotEqual("1", (string?)u["request_timestamp"]));
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AdImpressionTracker :: DeserializeImpressions", StringComparison.Ordinal));
        Assert.False(Prefs.HasKey(AdImpressionTracker.QueueKey));
    }

    /// <summary>
    /// Valid JSON of the wrong kind is ignored without a message, while text cut off in the middle
    /// is logged as an error. Both start with an empty queue.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":1}", false)]
    [InlineData("[{\"n\":", true)]
    public void AStoredQueueThatIsNoArray_StartsEmpty(string stored, bool logged)
    {
        using var f = new FacadeHost(FacadeHost.PropertyList());
        Prefs.SetString(AdImpressionTracker.QueueKey, stored);

        Assert.Empty(Tracker().impressionList);
        Assert.Equal(logged, f.Engine.Log.Entries.Any(e => e.Message.StartsWith("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Any host is accepted over https, while plain http is accepted for loopback alone. Another
    /// scheme is refused even on loopback, and so is an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://collect.example.com/", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://collect.example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("", false)]
    public void TheEndpoint_MustBeHttpsOrLoopback(string address, bool safe)
    {
        Assert.Equal(safe, AdImpressionTracker.IsSafeEndpoint(address));
    }

    /// <summary>
    /// Removing empty entries matters for rows that expect no events: an empty text must give an
    /// empty array, not an array with one empty name.
    /// </summary>
    private static string[] Split(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Revenue comes first, and a given entry with the same key replaces its value in place. The
    /// floors work from the separate argument of TrackImpression, not from this 0.01.
    /// </summary>
    private static Dictionary<string, object?> Record(params (string Key, object? Value)[] entries)
    {
        var record = new Dictionary<string, object?> { ["revenue"] = 0.01 };
        foreach (var (key, value) in entries)
        {
            record[key] = value;
        }

        return record;
    }

    private static AdImpressionTracker Tracker()
    {
        var tracker = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
        tracker.Initialize();
        return tracker;
    }

    /// <summary>
    /// Answers are given in the order of the script, and with no script each upload is accepted.
    /// The address is static, so it has to be set again for the host of each test.
    /// </summary>
    private static WebServicesHost Endpoint(FacadeHost f, params WebServiceBehaviour[] script)
    {
        var host = WebServicesHost.StartFor(f.Engine.Engine, f.Bridge.Profile);
        AdRevenueRoute.Map(host).Script(script);
        AdImpressionTracker.EndpointBase = host.Url(AdRevenueRoute.Prefix);
        return host;
    }

    /// <summary>
    /// Steps until the queue is empty; the game times at which the host saw each upload. The harness holds the clock
    /// while a request or its answer travels, so the gaps are the tracker's own waits (to a frame) whatever the
    /// machine's load.
    /// </summary>
    private static List<double> Drain(FacadeHost f, AdImpressionTracker tracker, WebServicesHost? host = null)
    {
        var arrivals = new List<double>();
        // An empty list is not enough, since an upload may still be in progress. The frame limit
        // ends a run that would not finish, and the assertion after the loop then fails.
        for (var i = 0; i < 100_000 && (tracker.impressionList.Count > 0 || tracker.impressionSending); i++)
        {
            f.Engine.Step();
            // Adds one time for each new upload, so two seen in the same frame get the same time
            // and the list keeps pace with the host. Without a host the returned list is empty.
            while (host is not null && AdRevenueRoute.Uploads(host).Count > arrivals.Count)
            {
                arrivals.Add(Time.GameTimeAsDouble);
            }
        }

        Assert.Empty(tracker.impressionList);
        return arrivals;
    }
}
