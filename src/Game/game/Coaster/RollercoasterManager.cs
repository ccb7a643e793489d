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

    /// <summary>
    /// Sets each upgrade's level from its stored record, raising nothing; a missing record keeps the asset's level, a
    /// level beyond the upgrade's range is clamped to it with a warning, and a record that cannot be read is logged,
    /// kept under "&lt;key&gt;.backup" and leaves the asset's level.
    /// </summary>
    public void Load()
    {
        foreach (var (key, upgrade) in Records)
        {
            if (upgrade != null)
            {
                Load(key, upgrade);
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

    private void Load(string key, Upgrade upgrade)
    {
        var text = Database.ReadStoredText(Store, key);
        if (text is null)
        {
            return;
        }

        string problem;
        try
        {
            var node = text.Length == 0 ? null : JSONNode.Parse(text);
            problem = node switch
            {
                null => "it is empty",
                JSONObject record when record.HasKey("level") => "",
                JSONObject => "it holds no level",
                _ => "it is a JSON " + node.Kind + ", not a record",
            };
            if (problem.Length == 0)
            {
                upgrade.DeserializeJSON(node!);
                return;
            }
        }
        catch (Exception e) when (e is JSONParseException or FormatException)
        {
            problem = e is JSONParseException ? "it is not valid JSON (" + e.Message + ")" : e.Message;
        }

        UnreadableRecord.Keep(
            Store, key, "\"" + Database.RecordKey(Store, key) + "\"", text, problem, "The upgrade \"" + upgrade.type + "\" keeps its level " + upgrade.level, this);
    }
}
