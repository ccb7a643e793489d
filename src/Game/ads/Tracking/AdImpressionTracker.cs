/*
 * Turns each paid impression into a running revenue total and a queued upload, both kept in Prefs.
 * Initialize comes first, because it replaces the total and impressionList with the stored ones.
 * TrackImpression then raises the total, checks it against two floor lists, appends a record and
 * makes sure SendImpressions is running. That routine shares impressionList with it: new records
 * join the tail while the routine posts the head and removes it once the server answers 200.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Maltrove.Firebase;
using Platform.Vendors;

namespace Tavrin.HyperCasual;

/// <summary>
/// Receives every paid impression: keeps the install's lifetime ad revenue and reports its milestones (once-only
/// analytics events, app events and optional purchase events), hands the revenue to the conversion reporter, and
/// queues each record, persisted, for upload to the ad-revenue collection endpoint with a cubic back-off.
/// </summary>
/// <remarks>Main thread. One upload routine at a time runs on this object.</remarks>
[SuppressMessage("Naming", "CA1707", Justification = "The tracker's state keeps the names the game's code knows.")]
public class AdImpressionTracker : Behaviour
{
    public const string ServerVersion = "v1";
    /// <summary>
    /// An index into fbImpressionFloors, not an amount: floors past it send no app event, though a
    /// purchase event may still go out.
    /// </summary>
    public const int MaxFbEventFloor = 5;
    public const string LifetimeRevenueKey = "QV_LIFETIME_REVENUE";
    public const string QueueKey = "MP_IMP_LIST";

    private static readonly EngineLocal<string> endpoint = new(static () => "");

    /// <summary>
    /// The collection endpoint's base address, ending in "/": https, or http to a loopback host. Empty or unsafe, the
    /// records stay queued and nothing is sent.
    /// </summary>
    public static string EndpointBase
    {
        get => endpoint.Value;
        set => endpoint.Value = value ?? "";
    }

    public static string MoPubServerApi => EndpointBase + "send-data/";

    public static string IronSourceServerApi => EndpointBase + "send-data/ironsource/";

    /// <summary>
    /// Failures since the last accepted record; a 200 answer sets it back to 0.
    /// </summary>
    public float failCount { get; private set; }

    public bool impressionSending { get; private set; }

    public List<JsonObject> impressionList { get; private set; } = [];

    public List<double> revenueFloors { get; } = [0.1, 0.2, 0.3, 0.4, 0.5, 1, 2];

    /// <summary>
    /// Index of the next revenue floor to report. It starts at 0 in each run, so floors already
    /// passed are walked again and LogEventOnce has to drop the repeats.
    /// </summary>
    public int actualFloor { get; private set; }

    public List<double> fbImpressionFloors { get; } = [0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1];

    /// <summary>
    /// Index of the last floor reached, so 0 means only the base entry. Initialize derives it from
    /// the stored total, which keeps old floors from being reported again.
    /// </summary>
    public int actualFbFloor { get; private set; }

    public double lifetimeRevenue { get; private set; }

    /// <summary>Whether <paramref name="address"/> may receive records: https, or http to a loopback host.</summary>
    public static bool IsSafeEndpoint(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public void Initialize()
    {
        lifetimeRevenue = 0;
        if (Prefs.HasKey(LifetimeRevenueKey)
            && double.TryParse(Prefs.GetString(LifetimeRevenueKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored))
        {
            lifetimeRevenue = stored;
        }

        actualFbFloor = 0;
        // Stops at the first floor above the total, so the list must stay ascending. A stored 0.35
        // gives index 3, and the next report comes at 0.4.
        for (var i = 0; i < fbImpressionFloors.Count && fbImpressionFloors[i] <= lifetimeRevenue; i++)
        {
            actualFbFloor = i;
        }

        impressionList = ReadQueue();
        StartSending();
    }

    public void TrackImpression(IDictionary<string, object?>? impressionDict, string adMediation, double? revenue)
    {
        if (impressionDict is null)
        {
            return;
        }

        // Must run before ReportFbFloors, which compares the new total. A null revenue adds
        // nothing, but the record is still queued.
        RaiseLifetimeRevenue(revenue);
        ReportFbFloors();
        var record = JsonSerializer.SerializeToNode(impressionDict) as JsonObject ?? [];
        // These assignments replace entries of the same name that came in with the dictionary.
        record["ad_mediation"] = adMediation;
        record["app_id"] = Pellum.GetLocalParameter("appId");
        record["appsflyer_id"] = AppsFlyer.getAppsFlyerId();
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = UnixSeconds();
        impressionList.Add(record);
        // Stored before any sending starts, so the record can be read back if the app stops before
        // the upload succeeds.
        WriteQueue();
        Prefs.Save();
        StartSending();
    }

    public float TimeForNextRetry()
    {
        // Counts the failure before computing the wait, so successive failures give 1, 8, 27 and
        // 64 seconds. Every call lengthens the next wait.
        failCount++;
        return failCount * failCount * failCount;
    }

    private static string UnixSeconds() =>
        ((long)(GameEngine.RequireCurrent().Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds).ToString(CultureInfo.InvariantCulture);

    private static List<JsonObject> ReadQueue()
    {
        if (!Prefs.HasKey(QueueKey))
        {
            return [];
        }

        try
        {
            if (JsonNode.Parse(Prefs.GetString(QueueKey)) is not JsonArray array)
            {
                return [];
            }

            var records = new List<JsonObject>();
            foreach (var entry in array)
            {
                if (entry is JsonObject record)
                {
                    // A JSON node can have only one parent; the clone is free of the parsed array.
                    records.Add((JsonObject)record.DeepClone());
                }
                else
                {
                    // It could never be sent and would hold every record behind it.
                    Debug.LogError("AdImpressionTracker :: DeserializeImpressions :: dropped a queued entry that is not an object");
                }
            }

            return records;
        }
        catch (JsonException e)
        {
            Debug.LogError("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: " + e.Message);
            return [];
        }
    }

    private void RaiseLifetimeRevenue(double? revenue)
    {
        if (revenue is { } value)
        {
            lifetimeRevenue += value;
        }

        ConversionReporter.Instance?.UpdateConversionValue((float)lifetimeRevenue);
        // One impression can pass several floors: going from 0.05 to 0.35 logs the events for 0.1,
        // 0.2 and 0.3. A total exactly on a floor does not count yet.
        while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor])
        {
            var floor = revenueFloors[actualFloor];
            actualFloor++;
            // The invariant culture guarantees a dot to replace: 0.1 ends the name in "0_1", and 1
            // ends it in "1".
            PellumServices.Get<IFirebaseService>()?.LogEventOnce("ad_revenue_over_" + floor.ToString(CultureInfo.InvariantCulture).Replace(".", "_", StringComparison.Ordinal));
        }

        Prefs.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString(CultureInfo.InvariantCulture));
    }

    private void ReportFbFloors()
    {
        var remote = PellumServices.Get<IFirebaseRemoteConfigService>();
        if (remote is null || !remote.IsRemoteConfigLoaded)
        {
            // actualFbFloor stays put, so a later impression in this run reports the floors once
            // the configuration has loaded.
            return;
        }

        var purchases = remote.RemoteConfig.TryGetValue("FB_TRACKING_IMPRESSION", out var flag) && string.Equals(flag, "TRUE", StringComparison.OrdinalIgnoreCase);
        for (var index = actualFbFloor + 1; index < fbImpressionFloors.Count && lifetimeRevenue >= fbImpressionFloors[index]; index++)
        {
            actualFbFloor = index;
            // The index doubles as the tenths digit of the name: index 4, the 0.4 floor, gives
            // "ad_revenue_0_40_usd".
            if (actualFbFloor <= MaxFbEventFloor)
            {
                FB.LogAppEvent("ad_revenue_0_" + actualFbFloor.ToString(CultureInfo.InvariantCulture) + "0_usd");
            }

            if (purchases && FB.IsInitialized)
            {
                FB.LogPurchase(0.1m, "USD");
            }
        }
    }

    private void WriteQueue()
    {
        if (impressionList.Count == 0)
        {
            Prefs.DeleteKey(QueueKey);
            return;
        }

        // Clones are wrapped because adding the live records would tie them to this array, and the
        // next write would then throw.
        Prefs.SetString(QueueKey, new JsonArray([.. impressionList.Select(static r => (JsonNode)r.DeepClone())]).ToJsonString());
    }

    private void StartSending()
    {
        // A running routine checks the list again after each record, so it also picks up new ones;
        // they do not shorten a back-off in progress.
        if (!impressionSending)
        {
            StartCoroutine(SendImpressions());
        }
    }

    private IEnumerator SendImpressions()
    {
        impressionSending = true;
        // Checked once per routine. After a refusal, the next impression starts a new routine and
        // checks again.
        if (impressionList.Count > 0 && !IsSafeEndpoint(EndpointBase))
        {
            Debug.LogError("AdImpressionTracker :: SendingImpressionData :: the endpoint must be https or http to loopback; the records stay queued");
            impressionSending = false;
            yield break;
        }

        while (impressionList.Count > 0)
        {
            var record = impressionList[0];
            // Refreshed on each attempt, while event_timestamp keeps the time the impression was
            // tracked.
            record["request_timestamp"] = UnixSeconds();
            var body = Encoding.UTF8.GetBytes(record.ToJsonString());
            var mediation = record["ad_mediation"] is JsonValue value && value.TryGetValue<string>(out var name) ? name : null;
            // "MoPub" posts to "send-data/v1" under the base; any other name, or none, goes to
            // "send-data/ironsource/v1".
            var url = (mediation == "MoPub" ? MoPubServerApi : IronSourceServerApi) + ServerVersion;
            WebResponse? answer = null;
            WebRequest.Post(url, body, "application/json").Send(response => answer = response);
            yield return new WaitUntil(() => answer is not null);
            if (answer!.Error != WebErrorKind.None || answer.StatusCode != 200)
            {
                yield return new WaitForSeconds(TimeForNextRetry());
                // The record is still at the head, so the same one is retried and those behind it
                // wait.
                continue;
            }

            failCount = 0;
            // Only logs: status 200 alone decides removal, so a record leaves the queue even when
            // the body reports an error or cannot be read.
            LogAnswer(answer.Text);
            impressionList.Remove(record);
            WriteQueue();
        }

        impressionSending = false;
    }

    private static void LogAnswer(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject answer || answer["status"] is not JsonValue status)
            {
                // Thrown to reach the catch below, so a body without a status is logged like one
                // that is not JSON and the sending routine goes on.
                throw new JsonException("The answer holds no status.");
            }

            if (status.ToString() == "ok")
            {
                Debug.Log("AdImpressionTracker :: SendingImpressionData :: OK");
            }
            else
            {
                Debug.LogError("AdImpressionTracker :: SendingImpressionData :: Server Error :: " + LogExcerpt.Of(answer["message"]?.ToString()));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogError("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: " + e.Message);
        }
    }
}
