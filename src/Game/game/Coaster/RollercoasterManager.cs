using Engine;
using Tolm.Core;

/// <summary>
/// Owns the coaster's three upgrades and their buy buttons, and keeps their levels in the save store (store "upgrade",
/// keys "track", "passengers", "income").
/// </summary>
/// <remarks>
/// Main thread only. The levels load when the manager wakes, so every first-frame step already sees them. They are
/// saved on every level change as well as on pause, focus loss and quit: the money spent on a purchase is stored at
/// once, and a killed process must not keep the payment and lose the level.
/// </remarks>
public sealed partial class RollercoasterManager : SafeInstancedComponent<RollercoasterManager>
{
    public const string Store = "upgrade";

    public Upgrade? trackLengthUpgrade;
    public UIPurchaseableButton? trackLengthButton;
    public Upgrade? numPassengersUpgrade;
    public UIPurchaseableButton? numPassengersButton;
    public Upgrade? incomeUpgrade;
    public UIPurchaseableButton? incomeButton;
    public Material? coasterPoleMaterial;
    public Material? coasterSpacerMaterial;

    // The upgrades whose changes this manager saves, as subscribed; the fields may be swapped later.
    private readonly List<Upgrade> watched = [];

    private IEnumerable<(string Key, Upgrade? Upgrade)> Records =>
        [("track", trackLengthUpgrade), ("passengers", numPassengersUpgrade), ("income", incomeUpgrade)];

    /// <summary>Sets each upgrade's level from its stored record, raising nothing; a record without a level keeps the asset's.</summary>
    public void Load()
    {
        foreach (var (key, upgrade) in Records)
        {
            if (upgrade == null)
            {
                continue;
            }

            var record = ReadRecord(key);
            if (record != null)
            {
                upgrade.DeserializeJSON(record);
            }
        }
    }

    /// <summary>The level of one of the scene manager's upgrades; 0 without a manager or that upgrade.</summary>
    public static int LevelOf(Func<RollercoasterManager, Upgrade?> upgrade)
    {
        var manager = instance;
        if (manager == null)
        {
            return 0;
        }

        var picked = upgrade(manager);
        return picked == null ? 0 : picked.level;
    }

    /// <summary>Writes the three upgrades' records.</summary>
    public void Save()
    {
        foreach (var (key, upgrade) in Records)
        {
            if (upgrade != null)
            {
                Database.Write(Store, key, upgrade.SerializeJSON());
            }
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Load();
        foreach (var (_, upgrade) in Records)
        {
            if (upgrade != null && !watched.Contains(upgrade))
            {
                upgrade.onLevelChanged += Save;
                watched.Add(upgrade);
            }
        }

        SubscribeCameraPresets();
    }

    protected override void OnDestroy()
    {
        // The upgrades are shared assets that outlive the scene.
        foreach (var upgrade in watched)
        {
            upgrade.onLevelChanged -= Save;
        }

        watched.Clear();
        UnwireScene();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Save();
        }
    }

    /// <summary>The stored record, or nothing when it is missing, is not a JSON object or cannot be read; the next save replaces a bad one.</summary>
    private JSONObject? ReadRecord(string key)
    {
        try
        {
            var node = Database.Read<JSONNode>(Store, key, "{}");
            if (node is JSONObject record)
            {
                return record;
            }

            if (node is not null)
            {
                Debug.LogWarning($"RollercoasterManager: the stored \"{Database.RecordKey(Store, key)}\" is not a record; the upgrade keeps its level.", this);
            }
        }
        catch (Exception e) when (e is JSONParseException or InvalidCastException or FormatException)
        {
            Debug.LogWarning($"RollercoasterManager: the stored \"{Database.RecordKey(Store, key)}\" cannot be read ({e.Message}); the upgrade keeps its level.", this);
        }

        return null;
    }
}
