using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.StandIns;

/// <summary>
/// How the phone's stand-ins behave: the latency of their answers on the engine's real-time clock, the network
/// switch, the outcome of each call (scripted call by call by tests, or a default per operation) and the device's
/// advertising settings. The game reads it from a data file; tests set it directly.
/// </summary>
/// <remarks>Safe from any thread: stand-ins consult it on the calling thread and on workers.</remarks>
public sealed class StandInProfile
{
    /// <summary>The operations stand-ins ask about, as named in profiles.</summary>
    public const string AdvertisingIdFetch = "advertisingId.fetch";
    public const string RemoteConfigInitialize = "remoteConfig.initialize";
    public const string RemoteConfigFetch = "remoteConfig.fetch";
    public const string AppInstanceId = "analytics.appInstanceId";

    /// <summary>The profile the game reads from its data folder, when there is one.</summary>
    public const string FileName = "standins.json";

    /// <summary>Operations that reach outside the phone, failed whole while <see cref="Offline"/>.</summary>
    public static readonly IReadOnlySet<string> NetworkOperations = new HashSet<string>(StringComparer.Ordinal) { RemoteConfigFetch };

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly Lock gate = new();
    private readonly Dictionary<string, Queue<StandInOutcome>> scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StandInOutcome> defaults = new(StringComparer.Ordinal);

    /// <summary>Seconds of real time before a stand-in answers; 0 answers at once, on a worker.</summary>
    public double Latency { get; set; } = 0.25;

    /// <summary>A dead network: every outside service fails.</summary>
    public bool Offline { get; set; }

    /// <summary>The device's "limit ad tracking" setting.</summary>
    public bool LimitAdTracking { get; set; }

    public string AdvertisingId { get; set; } = "38400000-8cf0-11bd-b23e-10b96e40000d";

    /// <summary>The JSON file of text keys and values the remote-configuration stand-in serves, re-read at each fetch.</summary>
    public string? RemoteConfigPath { get; set; }

    /// <summary>The file analytics events are written to while collection is on.</summary>
    public string? AnalyticsLogPath { get; set; }

    /// <summary>Queues outcomes for the next calls of <paramref name="operation"/>, before its default.</summary>
    public void Script(string operation, params StandInOutcome[] outcomes)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        lock (gate)
        {
            if (!scripted.TryGetValue(operation, out var queue))
            {
                queue = new Queue<StandInOutcome>();
                scripted[operation] = queue;
            }

            foreach (var outcome in outcomes)
            {
                queue.Enqueue(outcome);
            }
        }
    }

    /// <summary>The outcome of every call of <paramref name="operation"/> that no script covers.</summary>
    public void SetDefault(string operation, StandInOutcome outcome)
    {
        lock (gate)
        {
            defaults[operation] = outcome;
        }
    }

    /// <summary>The outcome of the next call of <paramref name="operation"/>; the script is used up one call at a time.</summary>
    public StandInOutcome Next(string operation)
    {
        lock (gate)
        {
            var outcome = scripted.TryGetValue(operation, out var queue) && queue.Count > 0
                ? queue.Dequeue()
                : defaults.GetValueOrDefault(operation, StandInOutcome.Answer);
            return Offline && NetworkOperations.Contains(operation) && outcome == StandInOutcome.Answer ? StandInOutcome.Fail : outcome;
        }
    }

    /// <summary>Reads a profile file's settings into this profile; a relative file path inside it is taken from the file's folder.</summary>
    /// <exception cref="InvalidDataException">The file is not a profile.</exception>
    public void Load(string path)
    {
        ProfileFile file;
        try
        {
            file = JsonSerializer.Deserialize<ProfileFile>(File.ReadAllText(path), FileOptions) ?? new ProfileFile();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a stand-in profile: {e.Message}", e);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        lock (gate)
        {
            Latency = file.Latency is >= 0 and var latency ? latency : Latency;
            Offline |= file.Offline;
            LimitAdTracking = file.LimitAdTracking;
            AdvertisingId = file.AdvertisingId ?? AdvertisingId;
            RemoteConfigPath = file.RemoteConfig is { Length: > 0 } remote ? Path.Combine(folder, remote) : RemoteConfigPath;
            AnalyticsLogPath = file.AnalyticsLog is { Length: > 0 } analytics ? Path.Combine(folder, analytics) : AnalyticsLogPath;
            foreach (var (operation, outcome) in file.Outcomes ?? [])
            {
                defaults[operation] = outcome;
            }
        }
    }

    private sealed class ProfileFile
    {
        public double? Latency { get; set; }

        public bool Offline { get; set; }

        public bool LimitAdTracking { get; set; }

        public string? AdvertisingId { get; set; }

        public string? RemoteConfig { get; set; }

        public string? AnalyticsLog { get; set; }

        public Dictionary<string, StandInOutcome>? Outcomes { get; set; }
    }
}
