using Engine;
using Tolm.Ads;

/// <summary>
/// The scene's timed boosters: starts and extends them, lets them run out once a second, keeps them across restarts in
/// the preference "TimedUpgrades", and does not let a full-screen ad's time count against them.
/// </summary>
/// <remarks>
/// <para>Main thread only. Expiry, events and saving run at most once per second of game time.</para>
/// <para>
/// While an ad plays the tick stands still and the ad's unscaled time is measured; when the ad layer reports its end,
/// that time is added to every running booster. A pause whose end notice never comes ends by itself after
/// <see cref="adPauseTimeout"/> seconds with the same credit, so a lost notice cannot freeze the boosters.
/// </para>
/// </remarks>
public partial class TimedUpgradeManager : SafeInstancedComponent<TimedUpgradeManager>
{
    public const string SaveKey = "TimedUpgrades";

    /// <summary>Where a saved text that could not be read is kept.</summary>
    public const string BackupKey = "TimedUpgrades.backup";

    /// <summary>The configured boosters, in this order everywhere.</summary>
    public List<TimedUpgrade> upgrades = [];

    /// <summary>Unscaled seconds after which an ad pause ends without its end notice; 0 waits for the notice.</summary>
    public float adPauseTimeout = 180;

    [NonSerialized]
    public bool isWatchingAd;

    [NonSerialized]
    public float adWatchTime;

    [NonSerialized]
    public float lastTick;

    [NonSerialized]
    private bool subscribed;

    [NonSerialized]
    private readonly List<SavedUpgrade> savedState = [];

    [NonSerialized]
    private string? savedText;

    /// <summary>The first booster of the scene's manager with the id (ordinal); nothing without one or a manager.</summary>
    public static TimedUpgrade? Get(string? id)
    {
        var manager = instance;
        return manager != null ? manager.Find(id) : null;
    }

    /// <summary>
    /// Starts the booster for <paramref name="seconds"/>, or extends a running one up to its cap; returns it, or nothing
    /// when the id names no booster. A booster that has run out but was not yet cleared is extended from now.
    /// </summary>
    public virtual TimedUpgrade? Add(string? id, double seconds, bool permament)
    {
        var upgrade = Find(id);
        if (upgrade is null)
        {
            return null;
        }

        if (!double.IsFinite(seconds))
        {
            Debug.LogError("Booster \"" + id + "\" was not extended: " + seconds + " is not a number of seconds.", this);
            return upgrade;
        }

        var wasActive = upgrade.isActive;
        upgrade.isPermament = permament;
        var now = Time.DeviceUtcNow;
        if (wasActive)
        {
            var left = Math.Max(upgrade.GetSecondsLeft(), 0);
            var end = upgrade.GetEndTime();
            var from = end > now ? end : now;
            if (upgrade.maxSeconds == 0)
            {
                upgrade.endTime = TimedUpgrade.TimeText(TimedUpgrade.Later(from, seconds));
            }
            else if (left < upgrade.maxSeconds)
            {
                upgrade.endTime = TimedUpgrade.TimeText(TimedUpgrade.Later(from, Math.Min(seconds, upgrade.maxSeconds - left)));
            }
        }
        else
        {
            upgrade.isActive = true;
            upgrade.endTime = TimedUpgrade.TimeText(TimedUpgrade.Later(now, seconds));
            upgrade.RaiseOnBegin();
        }

        upgrade.RaiseOnValueChanged();
        Save();
        return upgrade;
    }

    /// <summary>Moves the end of every running, timed booster with time left by the seconds. Saved at the next tick.</summary>
    public virtual void AddTimeToActiveUpgrades(float seconds)
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade.isActive && !upgrade.isPermament && upgrade.GetSecondsLeft() >= 0)
            {
                upgrade.endTime = TimedUpgrade.TimeText(TimedUpgrade.Later(upgrade.GetEndTime(), seconds));
                upgrade.RaiseOnValueChanged();
            }
        }
    }

    /// <summary>Ends every running, timed booster whose time has passed, then saves, always.</summary>
    public virtual void ClearExpired()
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade.isActive && !upgrade.isPermament && upgrade.GetSecondsLeft() <= 0)
            {
                upgrade.isActive = false;
                upgrade.RaiseOnExpire();
            }
        }

        Save();
    }

    /// <summary>Makes every booster that ends on a reload run out at the next tick. Does not save.</summary>
    public void CheckExpireOnReload()
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade.expireOnAppReload)
            {
                upgrade.ForceExpire();
            }
        }
    }

    /// <summary>
    /// Stores the boosters' record. The tick saves every second, so when nothing saved has changed since the last save
    /// and the stored text is still that save's, the record is not built again (it would be the same text).
    /// </summary>
    public void Save()
    {
        if (ReferenceEquals(Prefs.GetString(SaveKey), savedText) && SavedStateUnchanged())
        {
            return;
        }

        var text = RecordSerializer.ToJson(new SaveFile { data = upgrades });
        Prefs.SetString(SaveKey, text);
        savedText = Prefs.GetString(SaveKey);
        savedState.Clear();
        foreach (var upgrade in upgrades)
        {
            savedState.Add(SavedUpgrade.Of(upgrade));
        }
    }

    private bool SavedStateUnchanged()
    {
        if (savedState.Count != upgrades.Count)
        {
            return false;
        }

        for (var i = 0; i < upgrades.Count; i++)
        {
            var upgrade = upgrades[i];

            // A derived booster may save fields of its own, which this check does not see.
            if (upgrade is null || upgrade.GetType() != typeof(TimedUpgrade) || savedState[i] != SavedUpgrade.Of(upgrade))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What the record holds of one booster, as last saved.</summary>
    private readonly record struct SavedUpgrade(
        TimedUpgrade Upgrade,
        string? Id,
        string? Name,
        string? LongDescription,
        string? AffectDescription,
        Sprite? Icon,
        double MaxSeconds,
        bool ExpireOnAppReload,
        bool IsActive,
        bool IsPermament,
        string? EndTime)
    {
        public static SavedUpgrade Of(TimedUpgrade u) =>
            new(u, u.id, u.name, u.longDescription, u.affectDescription, u.icon, u.maxSeconds, u.expireOnAppReload, u.isActive, u.isPermament, u.endTime);
    }

    /// <summary>
    /// Copies the saved state (running, permanent, end time) onto the configured boosters by id. A text that is no
    /// record leaves the configured state and is kept under <see cref="BackupKey"/>, since the next save replaces it.
    /// </summary>
    public void Load()
    {
        // A record kept as an integer reads as its digits, which no booster record is, rather than as none.
        var text = Prefs.GetText(SaveKey) ?? "";
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var saved = Read(text);
        if (saved is null)
        {
            return;
        }

        foreach (var entry in saved)
        {
            var upgrade = entry is null ? null : Find(entry.id);
            if (upgrade is null)
            {
                continue;
            }

            upgrade.isActive = entry!.isActive;
            upgrade.isPermament = entry.isPermament;
            upgrade.endTime = entry.endTime;
            if (!string.IsNullOrEmpty(entry.endTime) && !TimedUpgrade.TryReadTime(entry.endTime, out _))
            {
                Debug.LogWarning("Booster \"" + entry.id + "\" has an unreadable end time \"" + entry.endTime + "\"; it counts as run out.", this);
                upgrade.endTime = TimedUpgrade.TimeText(DateTime.MinValue);
            }
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Load();
        ClearExpired();
    }

    protected override void Start() => CInvoker.InvokeDelayed(AfterFirstFrame);

    protected override void Update()
    {
        if (isWatchingAd)
        {
            adWatchTime += Time.UnscaledDeltaTime;
            if (adPauseTimeout > 0 && adWatchTime >= adPauseTimeout)
            {
                Debug.LogWarning("No end notice came for the ad after " + adPauseTimeout + " s; the boosters run again.", this);
                OnAdFinished();
            }

            return;
        }

        var now = Time.GameTime;
        if (now - lastTick > 1)
        {
            lastTick = now;
            ClearExpired();
            foreach (var upgrade in upgrades)
            {
                if (upgrade.isActive)
                {
                    upgrade.RaiseOnValueChanged();
                }
            }
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            CheckExpireOnReload();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            CheckExpireOnReload();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            AdManager.adStarted -= OnAdStarted;
            AdManager.adFinished -= OnAdFinished;
            subscribed = false;
        }
    }

    private TimedUpgrade? Find(string? id)
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade is not null && string.Equals(upgrade.id, id, StringComparison.Ordinal))
            {
                return upgrade;
            }
        }

        return null;
    }

    private List<TimedUpgrade?>? Read(string text)
    {
        string problem;
        try
        {
            var file = RecordSerializer.FromJson<SaveFile?>(text);
            if (file is not null && file.data is not null)
            {
                return file.data!;
            }

            problem = "it holds no list of boosters";
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = "it is not a booster record (" + e.Message + ")";
        }

        Prefs.SetString(BackupKey, text);
        Debug.LogError(
            "The saved boosters \"" + SaveKey + "\" could not be loaded: " + problem + ". The configured boosters stay; the text is kept under \"" +
            BackupKey + "\".",
            this);
        return null;
    }

    private void AfterFirstFrame()
    {
        if (IsDestroyed)
        {
            return;
        }

        CheckExpireOnReload();
        foreach (var upgrade in upgrades)
        {
            if (upgrade.isActive)
            {
                upgrade.RaiseOnBegin();
            }
        }

        if (!subscribed)
        {
            AdManager.adStarted += OnAdStarted;
            AdManager.adFinished += OnAdFinished;
            subscribed = true;
        }
    }

    private void OnAdStarted() => isWatchingAd = true;

    private void OnAdFinished()
    {
        isWatchingAd = false;
        AddTimeToActiveUpgrades(adWatchTime);
        adWatchTime = 0;
    }
}
