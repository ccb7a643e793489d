/*
 * Registers two classes on a bridge: an analytics wrapper with behaviour, and a crash reporter
 * that only accepts calls. Consent and listener live in variables captured by the handlers, so
 * each bridge has its own. A logged event passes the consent check, then becomes one line of text
 * appended to the profile's log file.
 */
using System.Globalization;
using System.Text;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The analytics wrapper "com.tavrin.sdk.firebase.core.Analytics": events are written to the profile's analytics log
/// file only while collection is on ("setConsent" true); "getAppInstanceId" answers the registered listener with
/// "AppInstanceIdReceived" on a worker. The crash-report wrapper "com.tavrin.sdk.firebase.FCrashlytics" takes every
/// call; both are read back from <see cref="AndroidBridge.Calls"/>.
/// </summary>
public static class AnalyticsStandIn
{
    public const string ClassName = "com.tavrin.sdk.firebase.core.Analytics";
    public const string CrashClassName = "com.tavrin.sdk.firebase.FCrashlytics";
    public const string AppInstanceId = "stand-in-app-instance";

    /// <summary>
    /// Static, unlike the consent and listener, so appends from several bridges that share a log
    /// path take turns.
    /// </summary>
    private static readonly Lock FileGate = new();

    internal static void Register(AndroidBridge bridge)
    {
        // Collection starts off; events logged before consent is given are dropped, not held for
        // later.
        var collecting = false;
        AndroidJavaProxy? listener = null;
        var analytics = bridge.DefineClass(ClassName);
        var instance = analytics.NewObject();
        instance
            .Method("setListener", args =>
            {
                listener = args.Length > 0 ? args[0] as AndroidJavaProxy : null;
                return null;
            })
            .Method("getAppInstanceId", _ =>
            {
                // The copy keeps a later setListener from redirecting a queued answer. Without a
                // listener the check stops before Next, so no scripted outcome is used up. Fail
                // and Never both stay silent.
                var target = listener;
                if (target is not null && bridge.Profile.Next(StandInProfile.AppInstanceId) == StandInOutcome.Answer)
                {
                    bridge.Answer(() => target.Invoke("AppInstanceIdReceived", [AppInstanceId]));
                }

                return null;
            });
        analytics
            .Static("getInstance", _ => instance)
            .Static("setConsent", args =>
            {
                // Only a boolean true turns collection on; a missing argument or any other value
                // turns it off.
                collecting = args.Length > 0 && args[0] is true;
                return null;
            })
            .Static("logEvent", args =>
            {
                if (collecting)
                {
                    Write(bridge, args);
                }

                return null;
            })
            .AcceptAnyStatic();
        bridge.DefineClass(CrashClassName).AcceptAnyStatic();
    }

    private static void Write(AndroidBridge bridge, object?[] args)
    {
        var path = bridge.Profile.AnalyticsLogPath;
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        // An event "level" whose bundle holds n = 3 gives the line "level n=3". The invariant
        // culture writes 1.5 with a point on every locale.
        var line = new StringBuilder(args.Length > 0 ? args[0]?.ToString() : "");
        if (args.Length > 1 && args[1] is JavaObject bundle)
        {
            foreach (var (key, value) in bundle.Fields)
            {
                line.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
        }

        lock (FileGate)
        {
            File.AppendAllText(path, line.Append('\n').ToString());
        }
    }
}
