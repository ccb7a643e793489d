using System.Text.Json;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The remote-configuration wrapper "com.maltrove.firebase.remoteconfig.FirebaseRemoteConfigWrapper": "initialize"
/// answers the registered listener with "InitializeSucceeded"; each "fetch" re-reads the profile's remote file, a JSON
/// object of keys to values, and answers "FetchSucceeded" (then "getConfigEntries" lists the entries) or "FetchFailed".
/// Answers come on a worker after the profile's latency.
/// </summary>
/// <remarks>
/// A value that is not a JSON string is served as its JSON text, so a core patch can be written in the file as an
/// object. No file set, or none there, serves an empty map; a file that is not a JSON object fails the fetch.
/// </remarks>
public static class RemoteConfigStandIn
{
    public const string ClassName = "com.maltrove.firebase.remoteconfig.FirebaseRemoteConfigWrapper";
    public const string EntryClassName = "com.maltrove.firebase.remoteconfig.ConfigEntry";

    internal static void Register(AndroidBridge bridge)
    {
        var gate = new Lock();
        AndroidJavaProxy? listener = null;
        IReadOnlyList<KeyValuePair<string, string>> entries = [];
        var entry = bridge.DefineClass(EntryClassName);
        var instance = bridge.DefineClass(ClassName).NewObject();
        instance
            .Method("setListener", args =>
            {
                lock (gate)
                {
                    listener = args.Length > 0 ? args[0] as AndroidJavaProxy : null;
                }

                return null;
            })
            .Method("initialize", _ =>
            {
                // The wrapper has no message for a failed start: Fail and Never both leave it unanswered.
                if (bridge.Profile.Next(StandInProfile.RemoteConfigInitialize) == StandInOutcome.Answer)
                {
                    Report(bridge, Listener(), "InitializeSucceeded");
                }

                return null;
            })
            .Method("fetch", _ =>
            {
                var target = Listener();
                switch (bridge.Profile.Next(StandInProfile.RemoteConfigFetch))
                {
                    case StandInOutcome.Answer:
                        bridge.Answer(() =>
                        {
                            var read = Read(bridge.Profile.RemoteConfigPath);
                            if (read is null)
                            {
                                target?.Invoke("FetchFailed", []);
                                return;
                            }

                            lock (gate)
                            {
                                entries = read;
                            }

                            target?.Invoke("FetchSucceeded", []);
                        });
                        break;
                    case StandInOutcome.Fail:
                        Report(bridge, target, "FetchFailed");
                        break;
                }

                return null;
            })
            .Method("getConfigEntries", _ =>
            {
                IReadOnlyList<KeyValuePair<string, string>> served;
                lock (gate)
                {
                    served = entries;
                }

                return bridge.NewList(served.Select(e => entry.NewObject().Field("key", e.Key).Field("value", e.Value)));
            });
        bridge.DefineClass(ClassName).Static("getInstance", _ => instance);

        AndroidJavaProxy? Listener()
        {
            lock (gate)
            {
                return listener;
            }
        }
    }

    private static void Report(AndroidBridge bridge, AndroidJavaProxy? listener, string message)
    {
        if (listener is not null)
        {
            bridge.Answer(() => listener.Invoke(message, []));
        }
    }

    /// <summary>The file's entries; none for a missing file; null when it is not a JSON object.</summary>
    private static List<KeyValuePair<string, string>>? Read(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            return [.. document.RootElement.EnumerateObject().Select(static p =>
                KeyValuePair.Create(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
