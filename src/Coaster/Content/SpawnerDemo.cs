using System.Globalization;
using Engine;

namespace Coaster.Content;

/// <summary>The spawner scene's keys: 1 buys the grove's slots upgrade, 2 its speed upgrade; the label shows both.</summary>
public sealed class SpawnerDemo : Behaviour
{
    public ResourceSpawner? grove;

    public Text? label;

    protected override void Update()
    {
        if (grove == null)
        {
            return;
        }

        // The development scene gives its levels away: the player carries no money here.
        if (Input.GetKeyDown(KeyCode.Alpha1) && grove.maxProductionUpgrade != null)
        {
            grove.maxProductionUpgrade.LevelUp(1);
        }

        if (Input.GetKeyDown(KeyCode.Alpha2) && grove.speedUpgrade != null)
        {
            grove.speedUpgrade.LevelUp(1);
        }

        if (label != null)
        {
            label.Value = string.Create(
                CultureInfo.InvariantCulture,
                $"[1] logs: {grove.finalMaxProduction}   [2] growth: x{1 / grove.speedMultiplier:0.##}");
        }
    }
}
