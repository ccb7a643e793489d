using Engine;
using Tolm.Core;

/// <summary>
/// The resource spawner, with two optional upgrades: one adds slots, one shortens production. Their levels live in the
/// upgrade assets (spawners sharing an asset share its level) and are kept in the spawner's record.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ResourceSpawner : BaseResourceSpawner
{
    private const string MaxProductionKey = "maxProductionUpgrade";
    private const string SpeedKey = "speedUpgrade";

    public Upgrade? maxProductionUpgrade;
    public Upgrade? speedUpgrade;

    // The assets whose level changes this spawner listens to, so it lets go of the same ones.
    [NonSerialized]
    private Upgrade? watchedMaxProduction;

    [NonSerialized]
    private Upgrade? watchedSpeed;

    /// <summary>The upgrade's effect as a fraction of the base slots, rounded up; 0 without the upgrade.</summary>
    public override int maxProductionAdd =>
        maxProductionUpgrade == null ? 0 : (int)MathF.Ceiling(maxProduction * (float)maxProductionUpgrade.GetAffectAsPercentage());

    /// <summary>1 / (1 + the effect as a fraction): an effect of 50 makes production take 2/3 of the time.</summary>
    public override float speedMultiplier => speedUpgrade == null ? 1f : 1f / (1f + (float)speedUpgrade.GetAffectAsPercentage());

    public override JSONNode SerializeJSON()
    {
        var record = base.SerializeJSON();
        if (maxProductionUpgrade != null)
        {
            record[MaxProductionKey] = maxProductionUpgrade.SerializeJSON();
        }

        if (speedUpgrade != null)
        {
            record[SpeedKey] = speedUpgrade.SerializeJSON();
        }

        return record;
    }

    public override void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.DeserializeJSON(data);
        if (maxProductionUpgrade != null && data.HasKey(MaxProductionKey))
        {
            maxProductionUpgrade.DeserializeJSON(data[MaxProductionKey]);
        }

        if (speedUpgrade != null && data.HasKey(SpeedKey))
        {
            speedUpgrade.DeserializeJSON(data[SpeedKey]);
        }
    }

    /// <summary>Loads the record, then saves whenever an upgrade changes level, so bought levels survive a restart.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        watchedMaxProduction = maxProductionUpgrade;
        watchedSpeed = speedUpgrade;
        if (watchedMaxProduction != null)
        {
            watchedMaxProduction.onLevelChanged += Save;
        }

        if (watchedSpeed != null)
        {
            watchedSpeed.onLevelChanged += Save;
        }
    }

    protected override void OnDestroy()
    {
        if (watchedMaxProduction != null)
        {
            watchedMaxProduction.onLevelChanged -= Save;
        }

        if (watchedSpeed != null)
        {
            watchedSpeed.onLevelChanged -= Save;
        }

        base.OnDestroy();
    }
}
