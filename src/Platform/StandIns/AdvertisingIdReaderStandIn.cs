/*
 * Defines a static bridge method that reports the profile's advertising id to the listener passed
 * with that call, so nothing is kept between calls. The outcome is picked on the calling thread,
 * and the reply is handed to the bridge to deliver later.
 */
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The advertising-id reader "com.maltrove.gaid.GoogleAdvertisingId": each "fetchAdvertisingIdInfo" answers its
/// listener with "AdvertisingIdInfoReceived" (limit-ad-tracking flag, id, error text) from the profile, on a worker.
/// </summary>
public static class AdvertisingIdReaderStandIn
{
    public const string ClassName = "com.maltrove.gaid.GoogleAdvertisingId";
    public const string FailureText = "Google Play services are not available.";

    internal static void Register(AndroidBridge bridge)
    {
        bridge.DefineClass(ClassName).Static("fetchAdvertisingIdInfo", args =>
        {
            var listener = args.Length > 0 ? args[0] as AndroidJavaProxy : null;
            if (listener is null)
            {
                throw new ArgumentException("fetchAdvertisingIdInfo needs a listener.");
            }

            var profile = bridge.Profile;
            // Next uses up one scripted outcome, so a call rejected above for lack of a listener
            // leaves the script untouched. Never matches no case, and the listener then hears
            // nothing.
            switch (profile.Next(StandInProfile.AdvertisingIdFetch))
            {
                case StandInOutcome.Answer:
                    // Read now and captured, so a profile change during the latency does not alter
                    // an answer already queued.
                    var limited = profile.LimitAdTracking;
                    var id = limited ? "00000000-0000-0000-0000-000000000000" : profile.AdvertisingId;
                    bridge.Answer(() => listener.Invoke("AdvertisingIdInfoReceived", [limited, id, ""]));
                    break;
                case StandInOutcome.Fail:
                    bridge.Answer(() => listener.Invoke("AdvertisingIdInfoReceived", [false, "", FailureText]));
                    break;
            }

            return null;
        });
    }
}
