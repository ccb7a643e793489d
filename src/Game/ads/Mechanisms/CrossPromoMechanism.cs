using System.Collections;
using System.Globalization;
using Engine;
using Maltrove.CrossPromo;
using Maltrove.Firebase;

namespace Tavrin.HyperCasual;

/// <summary>
/// What the interstitial and rewarded mechanisms share: the remote switches read on every configuration load, the
/// held cross-promotion ad dropped before the core shuts down, and reports made at the end of the frame.
/// </summary>
/// <remarks>Main thread. An ad's callback that arrives on another thread is moved to the main thread first.</remarks>
public abstract class CrossPromoMechanism : Behaviour
{
    /// <summary>Provider ads shown since the last cross-promotion ad.</summary>
    private protected int normalAdsCounter;

    /// <summary>Above 0, every Nth ad is a cross-promotion ad; 0, cross-promotion only as a fallback; below 0, never.</summary>
    private protected int cpInterval;

    /// <summary>Lets a cross-promotion ad answer readiness and be loaded ahead by the configuration.</summary>
    private protected bool firstNonCPFired;

    private protected string lastPlacement = "";

    private IFirebaseRemoteConfigService? remote;
    private bool coreHooked;
    private MainThreadQueue? mainThread;

    internal int NormalAdsCounter => normalAdsCounter;

    internal int Interval => cpInterval;

    internal bool FirstNonCPFired => firstNonCPFired;

    /// <summary>The cross-promotion ad held ready to show, or none.</summary>
    internal abstract IAd? HeldAd { get; }

    private protected abstract string PossibleFirstKey { get; }

    private protected abstract string IntervalKey { get; }

    /// <summary>Destroys the held cross-promotion ad.</summary>
    public abstract void DeinitializeCrossPromo();

    /// <summary>Reads the switches now when the remote configuration is in, and again after every later load.</summary>
    public virtual void Initialize()
    {
        Unhook();
        remote = PellumServices.Get<IFirebaseRemoteConfigService>();
        if (remote is not null)
        {
            if (remote.IsRemoteConfigLoaded)
            {
                GetConfiguration(remote.RemoteConfig);
            }

            remote.RemoteConfigLoadingSucceeded += GetConfiguration;
        }

        Core.WillDeinitialize += DeinitializeCrossPromo;
        coreHooked = true;
    }

    /// <summary>The next cross-promotion ad of the unit; none without the cross-promotion service.</summary>
    internal static IAd? TakeCrossPromoAd(AdUnit adUnit) =>
        PellumServices.Get<ICrossPromoAdSource>() is { } source ? source.GetAd(adUnit)
        : PellumServices.Get<CrossPromoService>() is { } service ? service.GetAd(adUnit)
        : null;

    /// <summary>
    /// Reads the gate switch, which only ever opens the gate, and the interval through the facade's reader (the map
    /// is the one the load brought): empty keeps the interval, text that is not a whole number makes it 0. A positive
    /// interval with the gate open loads an ad ahead.
    /// </summary>
    public void GetConfiguration(IReadOnlyDictionary<string, string> config)
    {
        if (Pellum.GetParameter(PossibleFirstKey) == "TRUE")
        {
            firstNonCPFired = true;
        }

        var text = Pellum.GetParameter(IntervalKey);
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            cpInterval = 0;
            return;
        }

        cpInterval = parsed;
        if (cpInterval > 0 && HeldAd is null && firstNonCPFired)
        {
            LoadCrossPromoAd();
        }
    }

    /// <summary>Loads a cross-promotion ad when none is held; true when one is held afterwards.</summary>
    private protected bool HoldCrossPromoAd()
    {
        if (HeldAd is null)
        {
            LoadCrossPromoAd();
        }

        return HeldAd is not null;
    }

    /// <summary>Takes the next ad from the cross-promotion service, unless the interval is negative.</summary>
    private protected abstract void LoadCrossPromoAd();

    /// <summary>
    /// True when called off the main thread, after queuing <paramref name="handler"/> for it: the web-view plug-in
    /// reports on its own thread, and the mechanism's state and routines belong to the main thread.
    /// </summary>
    private protected bool Elsewhere(Action handler) => Elsewhere(mainThread, handler);

    /// <summary>True when called off the thread of <paramref name="mainThread"/>, after queuing <paramref name="handler"/> there.</summary>
    internal static bool Elsewhere(MainThreadQueue? mainThread, Action handler)
    {
        // Before the first frame the main thread is not known yet; the engine is then driven from one thread.
        if (mainThread is { ThreadId: not null, IsMainThread: false } queue)
        {
            queue.Post(handler);
            return true;
        }

        return false;
    }

    /// <summary>Runs <paramref name="action"/> at the end of the current frame, never inside the call that asked.</summary>
    private protected void AtEndOfFrame(Action action)
    {
        if (Elsewhere(() => AtEndOfFrame(action)))
        {
            return;
        }

        if (this && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(EndOfFrame(action));
        }
        else
        {
            // No routine runs on an inactive object; the report still comes, at the next frame.
            (mainThread ?? GameEngine.RequireCurrent().MainThread).Post(action);
        }
    }

    protected override void Awake() => mainThread = GameEngine.RequireCurrent().MainThread;

    protected override void OnDestroy()
    {
        Unhook();
        DeinitializeCrossPromo();
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    private void Unhook()
    {
        if (remote is not null)
        {
            remote.RemoteConfigLoadingSucceeded -= GetConfiguration;
            remote = null;
        }

        if (coreHooked)
        {
            Core.WillDeinitialize -= DeinitializeCrossPromo;
            coreHooked = false;
        }
    }
}
