/*
 * Writes the height text once at start and again whenever the track-length upgrade, looked up only
 * in Start, raises onLevelChanged.
 */
using System.Globalization;
using Engine;

/// <summary>The station's height, 25 m for every downhill the track-length level gives.</summary>
public sealed class UIHeightLabel : Behaviour
{
    public Text? label;

    private Upgrade? upgrade;

    public void Refresh()
    {
        if (label != null)
        {
            var level = upgrade != null ? upgrade.level : 0;
            // Level 0, also used when there is no upgrade, reads 25m; level 3 reads 100m.
            label.Value = "HEIGHT: " + ((25 * level) + 25).ToString(CultureInfo.InvariantCulture) + "m";
        }
    }

    protected override void Start()
    {
        upgrade = UIMainScreen.TrackLengthUpgrade();
        if (upgrade != null)
        {
            upgrade.onLevelChanged += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        // Null when Start found no upgrade, so nothing was subscribed.
        if (upgrade != null)
        {
            upgrade.onLevelChanged -= Refresh;
        }
    }
}
