using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The maker's own ads in four units. At start it reads "CrossPromo", builds the waterfall source named there, runs
/// the impression and click targets by descending priority and starts the unit controllers, which then receive their
/// lists from the source. The ad mechanisms take ready ads with <see cref="GetAd(AdUnit)"/>.
/// </summary>
/// <remarks>
/// Holds no lock of its own: the queues and the download manager guard their data. Lists arrive on the source's
/// tasks, picks come from the mechanisms' threads.
/// </remarks>
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
[RequiredServices(typeof(IAssetsService))]
public sealed partial class CrossPromoService : ICoreService, IPlacementQueueOwner
{
    public const string NoSourceError = "Could not initialize Cross-Promotion service. The waterfall source is not set!";
    public const string NotASourceError = "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!";

    private readonly AdUnitControllerBase embeddedSquareController;
    private readonly AdUnitControllerBase interstitialController;
    private readonly AdUnitControllerBase bannerController;
    private readonly AdUnitControllerBase rewardedController;
    private readonly IAdFilter? adFilter;
    private readonly List<IImpressionTarget> impressionTargets = [];
    private readonly List<IClickTarget> clickTargets = [];
    private volatile CrossPromoConfigNode? configNode;
    private volatile bool initialized;

    public CrossPromoService()
        : this(new LocalAdFilter())
    {
    }

    internal CrossPromoService(IAdFilter? filter)
    {
        embeddedSquareController = Own(new EmbeddedSquareController());
        interstitialController = Own(new InterstitialController());
        bannerController = Own(new BannerController());
        rewardedController = Own(new RewardedController());
        adFilter = filter;
        AssetsDownloadManager = new AssetsDownloadManager();
        Downloads = new CreativeDownloads(AssetsDownloadManager);
    }

    public IWaterfallsSource? WaterfallsSource { get; private set; }

    /// <summary>True once a start has completed, until the stop.</summary>
    public bool IsInitialized
    {
        get => initialized;
        private set => initialized = value;
    }

    /// <summary>Fetches the creatives the queues ask for; lives as long as the service.</summary>
    internal AssetsDownloadManager AssetsDownloadManager { get; }

    /// <summary>The manager as the queues reach it; tests put a fake in its place.</summary>
    internal ICreativeDownloads? Downloads { get; set; }

    ICreativeDownloads? IPlacementQueueOwner.Downloads => Downloads;

    public void Initialize()
    {
        var config = Core.Config.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey);
        configNode = config;
        if (config == null)
        {
            Log.Error(NoSourceError);
            return;
        }

        if (Downloads is { } downloads)
        {
            downloads.MaximumActiveDownloads = config.maximumConcurrentDownloads;
        }

        if (string.IsNullOrEmpty(config.waterfallsSource))
        {
            Log.Error(NoSourceError);
            return;
        }

        // The type is checked before anything is built, so a wrong name never runs a foreign constructor.
        var sourceType = ReflectionUtility.GetTypeIncludingFormerNames(config.waterfallsSource);
        WaterfallsSource = sourceType is not null && typeof(IWaterfallsSource).IsAssignableFrom(sourceType)
            ? ReflectionUtility.CreateInstance(sourceType) as IWaterfallsSource
            : null;
        if (WaterfallsSource is null)
        {
            Log.Error(NotASourceError);
            return;
        }

        CreateTargets(impressionTargets, static t => t.Initialize());
        impressionTargets.Sort(static (a, b) => -a.Priority.CompareTo(b.Priority));
        CreateTargets(clickTargets, static t => t.Initialize());
        clickTargets.Sort(static (a, b) => -a.Priority.CompareTo(b.Priority));
        adFilter?.Initialize();
        foreach (var controller in Controllers())
        {
            controller.Initialize();
        }

        // Set before the source starts: a source may hand its first list over inside this call, and the queues need
        // the unit settings by then.
        IsInitialized = true;
        WaterfallsSource.Initialize(GetAdUnitController);
    }

    public void Deinitialize()
    {
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized)
        {
            return;
        }

        IsInitialized = false;
        foreach (var target in impressionTargets)
        {
            target.Deinitialize();
        }

        impressionTargets.Clear();
        foreach (var target in clickTargets)
        {
            target.Deinitialize();
        }

        clickTargets.Clear();
        foreach (var controller in Controllers())
        {
            controller.Deinitialize();
        }

        adFilter?.Deinitialize();
        Downloads?.StopAllDownloads();
        configNode = null;
    }

    /// <summary>The next ready ad of the unit's default placement, or none.</summary>
    public IAd? GetAd(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit) is { } config ? GetAd(adUnit, config.defaultPlacementIdentifier) : null;

    /// <summary>The next ready ad of <paramref name="placement"/> as a new ad object, or none while none is ready.</summary>
    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        var controller = GetAdUnitController(adUnit);
        return IsInitialized ? controller.GetAdForPlacement(placement) : null;
    }

    public bool IsAdAvailable(AdUnit adUnit) =>
        GetAdUnitConfiguration(adUnit) is { } config && IsAdAvailable(adUnit, config.defaultPlacementIdentifier);

    public bool IsAdAvailable(AdUnit adUnit, string placement)
    {
        var controller = GetAdUnitController(adUnit);
        return IsInitialized && !string.IsNullOrEmpty(placement) && controller.IsAdAvailableForPlacement(placement);
    }

    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>The unit's settings, or none while the service is stopped.</summary>
    internal AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit)
    {
        if (adUnit is < AdUnit.EmbeddedSquare or > AdUnit.Rewarded)
        {
            throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null);
        }

        var config = configNode;
        if (!IsInitialized || config == null)
        {
            return null;
        }

        return adUnit switch
        {
            AdUnit.EmbeddedSquare => config.embeddedSquareConfiguration,
            AdUnit.Banner => config.bannerConfiguration,
            AdUnit.Interstitial => config.interstitialConfiguration,
            _ => config.rewardedConfiguration,
        };
    }

    AdUnitConfiguration? IPlacementQueueOwner.GetAdUnitConfiguration(AdUnit adUnit) => GetAdUnitConfiguration(adUnit);

    /// <summary>False without a filter, so no entry counts as ready.</summary>
    internal bool CanShowAd(AdFilterArgs args) => adFilter is not null && adFilter.CanShowAd(args);

    bool IPlacementQueueOwner.CanShowAd(AdFilterArgs args) => CanShowAd(args);

    /// <summary>The impression targets in the order they run.</summary>
    internal IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    /// <summary>The click targets in the order they run.</summary>
    internal IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    private static void CreateTargets<T>(List<T> targets, Action<T> initialize)
        where T : class
    {
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(T)))
        {
            if (ReflectionUtility.CreateInstance(type) is T target)
            {
                targets.Add(target);
                initialize(target);
            }
        }
    }

    private AdUnitControllerBase Own(AdUnitControllerBase controller)
    {
        controller.Owner = this;
        return controller;
    }

    private IEnumerable<IAdUnitController> Controllers() => [embeddedSquareController, bannerController, interstitialController, rewardedController];
}
