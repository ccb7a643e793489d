using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Vendors;

/// <summary>
/// How the mediation SDK's stand-in behaves in this engine: the delays (real time), the outcome of each load and
/// show (scripted call by call, then a default), capped placements, rewarded availability and reload, the reward's
/// timing, and each impression's network, instance and revenue. The game reads it from a data file; tests set it
/// directly. It also records every call made to the SDK and its companions.
/// </summary>
/// <remarks>Main thread. One per engine (<see cref="IronSource.StandIn"/>).</remarks>
public sealed class MediationStandIn
{
    /// <summary>The profile the game reads from its data folder, when there is one.</summary>
    public const string FileName = "mediation.json";

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Seconds before the SDK reports its initialisation; null, or on a dead network: it never does.</summary>
    public double? InitDelay { get; set; } = 0.5;

    /// <summary>Seconds an interstitial or banner load takes.</summary>
    public double LoadDelay { get; set; } = 0.3;

    public Queue<AdLoadOutcome> InterstitialLoads { get; } = new();

    public AdLoadOutcome InterstitialDefault { get; set; } = AdLoadOutcome.Fill;

    public Queue<AdLoadOutcome> BannerLoads { get; } = new();

    public AdLoadOutcome BannerDefault { get; set; } = AdLoadOutcome.Fill;

    /// <summary>Whether each next show fails (interstitial or rewarded, in call order); unscripted shows succeed.</summary>
    public Queue<bool> ShowFailures { get; } = new();

    public HashSet<string> CappedPlacements { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether rewarded videos are available once the SDK is up.</summary>
    public bool RewardedAvailable { get; set; } = true;

    /// <summary>Seconds after a rewarded video closes before the next is available again.</summary>
    public double RewardedReload { get; set; } = 1;

    public RewardTiming Reward { get; set; } = RewardTiming.BeforeClose;

    /// <summary>Seconds before an interstitial's close button answers.</summary>
    public double CloseDelay { get; set; } = 1.5;

    /// <summary>Seconds a rewarded video plays.</summary>
    public double VideoLength { get; set; } = 3;

    /// <summary>Ads close by themselves as soon as they may (headless runs); off, the player closes them.</summary>
    public bool AutoClose { get; set; } = true;

    public Queue<ImpressionScript> Impressions { get; } = new();

    public ImpressionScript ImpressionDefault { get; set; } = new("stand_in_network", "stand_in_instance", 0.01);

    /// <summary>The calls made, oldest first, as "name argument".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Whether the interstitial, the rewarded video or the banner overlay is on screen.</summary>
    public bool InterstitialShowing { get; internal set; }

    public bool VideoShowing { get; internal set; }

    public bool BannerVisible { get; internal set; }

    internal AdLoadOutcome NextInterstitial() => InterstitialLoads.Count > 0 ? InterstitialLoads.Dequeue() : InterstitialDefault;

    internal AdLoadOutcome NextBanner() => BannerLoads.Count > 0 ? BannerLoads.Dequeue() : BannerDefault;

    internal bool NextShowFails() => ShowFailures.Count > 0 && ShowFailures.Dequeue();

    internal ImpressionScript NextImpression() => Impressions.Count > 0 ? Impressions.Dequeue() : ImpressionDefault;

    /// <summary>Reads a profile file's settings into this profile.</summary>
    /// <exception cref="InvalidDataException">The file is not a mediation profile.</exception>
    public void Load(string path) => LoadText(File.ReadAllText(path), path);

    /// <summary>Reads a profile's JSON text into this profile; <paramref name="source"/> names it in the error.</summary>
    /// <exception cref="InvalidDataException">The text is not a mediation profile.</exception>
    public void LoadText(string json, string source)
    {
        ProfileFile file;
        try
        {
            file = JsonSerializer.Deserialize<ProfileFile>(json, FileOptions) ?? new ProfileFile();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not a mediation profile: {e.Message}", e);
        }

        InitDelay = file.NeverInitializes ? null : file.InitDelay is >= 0 and var delay ? delay : InitDelay;
        LoadDelay = file.LoadDelay is >= 0 and var load ? load : LoadDelay;
        InterstitialDefault = file.Interstitial ?? InterstitialDefault;
        BannerDefault = file.Banner ?? BannerDefault;
        RewardedAvailable = file.RewardedAvailable ?? RewardedAvailable;
        RewardedReload = file.RewardedReload is >= 0 and var reload ? reload : RewardedReload;
        Reward = file.Reward ?? Reward;
        CloseDelay = file.CloseDelay is >= 0 and var close ? close : CloseDelay;
        VideoLength = file.VideoLength is > 0 and var length ? length : VideoLength;
        AutoClose = file.AutoClose ?? AutoClose;
        CappedPlacements.UnionWith(file.Capped ?? []);
        ImpressionDefault = file.Impression ?? ImpressionDefault;
    }

    private sealed class ProfileFile
    {
        public double? InitDelay { get; set; }

        public bool NeverInitializes { get; set; }

        public double? LoadDelay { get; set; }

        public AdLoadOutcome? Interstitial { get; set; }

        public AdLoadOutcome? Banner { get; set; }

        public bool? RewardedAvailable { get; set; }

        public double? RewardedReload { get; set; }

        public RewardTiming? Reward { get; set; }

        public double? CloseDelay { get; set; }

        public double? VideoLength { get; set; }

        public bool? AutoClose { get; set; }

        public string[]? Capped { get; set; }

        public ImpressionScript? Impression { get; set; }
    }
}
