/*
 * Calls append a line of text to a per-engine record, and some also store the value they were
 * given, so a caller's use of the SDK can be read back. The conversion result takes two steps:
 * initSDK stores a receiver, then startSDK picks a method name and text and schedules them through
 * Deliver. The receiver is looked up only when the delay ends. Consent gates the customer id, so
 * the order of setConsentData and setCustomerUserId matters. The install id lives in a file under
 * the persistent data folder, not in the per-engine state.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Platform.Android;

namespace Platform.Vendors;

/// <summary>
/// The install-attribution SDK, as a stand-in. <see cref="startSDK"/> plays the conversion script of
/// <see cref="StandIn"/>: after the phone profile's latency (real time) it calls the receiver given to
/// <see cref="initSDK"/> by method name on the main thread ("onConversionDataSuccess" with the JSON text, or
/// "onConversionDataFail"); on a dead network it fails. The install id stays the same across launches.
/// </summary>
/// <remarks>Main thread. The state is kept per engine.</remarks>
public static class AppsFlyer
{
    private static readonly EngineLocal<AttributionStandIn> States = new(static () => new AttributionStandIn());

    /// <summary>This engine's script and record.</summary>
    public static AttributionStandIn StandIn => States.Value;

    public static void initSDK(string devKey, string appId, Behaviour? gameObject)
    {
        _ = devKey;
        var state = States.Value;
        state.Calls.Add("initSDK " + appId);
        // A later call replaces the receiver, even for a result already scheduled, because Deliver
        // reads this field when the delay ends.
        state.Receiver = gameObject;
    }

    public static void setConsentData(bool hasConsentForDataUsage)
    {
        var state = States.Value;
        state.Calls.Add("setConsentData " + hasConsentForDataUsage);
        state.HasConsentForDataUsage = hasConsentForDataUsage;
        if (!hasConsentForDataUsage)
        {
            // Withdrawing consent drops the stored id, and granting it again does not bring the id
            // back; the caller must set it anew.
            state.CustomerUserId = null;
        }
    }

    public static void setCustomerUserId(string id)
    {
        var state = States.Value;
        if (!state.HasConsentForDataUsage)
        {
            // Without consent the call leaves no trace: neither the record nor the stored id
            // changes.
            return;
        }

        state.Calls.Add("setCustomerUserId " + id);
        state.CustomerUserId = id;
    }

    public static void setAdditionalData(Dictionary<string, string> customData)
    {
        ArgumentNullException.ThrowIfNull(customData);
        var state = States.Value;
        state.Calls.Add("setAdditionalData " + string.Join(",", customData.Select(static p => p.Key + "=" + p.Value)));
        // The copy keeps the stored data as it was at this call, whatever the caller later does to
        // its dictionary.
        state.AdditionalData = new Dictionary<string, string>(customData, StringComparer.Ordinal);
    }

    public static void startSDK()
    {
        var state = States.Value;
        state.Calls.Add("startSDK");
        // The call is recorded before this check, so repeated starts show in the record, but only
        // the first schedules a conversion result.
        if (state.Started)
        {
            return;
        }

        state.Started = true;
        var latency = AndroidBridge.Current.Profile.Latency;
        // The network state is read once, here; an offline start wins over the chosen script, and
        // a later reconnection does not replay it.
        if (AndroidBridge.Current.Profile.Offline)
        {
            Deliver(state, latency, "onConversionDataFail", "Network error: the device is offline.");
            return;
        }

        switch (state.Conversion)
        {
            case ConversionScript.Organic:
                Deliver(state, latency, "onConversionDataSuccess", """{"af_status":"Organic","is_first_launch":true}""");
                break;
            case ConversionScript.NonOrganic:
                Deliver(state, latency, "onConversionDataSuccess", NonOrganic(state));
                break;
            case ConversionScript.Late:
                // The JSON is built now and only its delivery waits, so changing the media source
                // or campaign during the wait has no effect on it.
                Deliver(state, state.LateSeconds, "onConversionDataSuccess", NonOrganic(state));
                break;
            case ConversionScript.Malformed:
                // The text breaks off after the comma, so CallbackStringToDictionary throws a
                // JsonException on it although the success method is called.
                Deliver(state, latency, "onConversionDataSuccess", "{\"af_status\":\"Non-organic\",");
                break;
            case ConversionScript.Failure:
                Deliver(state, latency, "onConversionDataFail", "Conversion data are not available.");
                break;
        }
    }

    public static void attributeAndOpenStore(string appID, string campaign, Dictionary<string, string>? userParams, Behaviour? gameObject)
    {
        _ = (userParams, gameObject);
        States.Value.Calls.Add("attributeAndOpenStore " + appID + " " + campaign);
    }

    public static void updateServerUninstallToken(string token) => States.Value.Calls.Add("updateServerUninstallToken " + token);

    /// <summary>The install id: made at the first call after installation and kept in <see cref="AttributionStandIn.InstallIdFile"/>.</summary>
    public static string getAppsFlyerId()
    {
        var path = Path.Combine(GameEngine.RequireCurrent().Folders.PersistentDataPath, AttributionStandIn.InstallIdFile);
        // A file that is empty or holds only white space counts as missing and is overwritten with
        // a new id.
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } stored)
        {
            return stored;
        }

        var millis = (long)(GameEngine.RequireCurrent().Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        // Clock milliseconds, a dash and a random number padded to ten digits: 1.5 seconds after
        // the Unix epoch with a draw of 42 gives "1500-0000000042".
        var id = millis.ToString(CultureInfo.InvariantCulture) + "-" + RandomNumberGenerator.GetInt32(int.MaxValue).ToString("D10", CultureInfo.InvariantCulture);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, id);
        return id;
    }

    /// <summary>The SDK's parser of its callback texts: a JSON object as a map of texts, numbers, booleans and nulls.</summary>
    /// <exception cref="JsonException">The text is no JSON object.</exception>
    public static Dictionary<string, object?> CallbackStringToDictionary(string str)
    {
        // Null is parsed as empty text, which is not valid JSON, so it ends in a JsonException
        // like other malformed input.
        using var document = JsonDocument.Parse(str ?? "");
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The callback text is no JSON object.");
        }

        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            // Numbers become doubles, so 1 arrives as 1.0, and nested objects or arrays stay as
            // their raw JSON text. Assigning by key lets the last of duplicate names win instead
            // of throwing.
            map[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString(),
                JsonValueKind.Number => property.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => property.Value.GetRawText(),
            };
        }

        return map;
    }

    private static string NonOrganic(AttributionStandIn state) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["af_status"] = "Non-organic",
            ["media_source"] = state.MediaSource,
            ["campaign"] = state.Campaign,
            ["is_first_launch"] = true,
        });

    private static void Deliver(AttributionStandIn state, double seconds, string method, string text) =>
        VendorCallbacks.Current.After(seconds, () =>
        {
            // With no live receiver at this moment the result is dropped, with no retry.
            var receiver = state.Receiver;
            if (receiver != null)
            {
                receiver.GameObject.SendMessage(method, text);
            }
        });
}
