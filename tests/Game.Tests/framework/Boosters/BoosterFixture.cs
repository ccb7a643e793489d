using Engine;

namespace Game.Tests.Framework.Boosters;

internal static class BoosterFixture
{
    /// <summary>A manager on a new object with the boosters configured (it wakes, so it loads, at once).</summary>
    public static TimedUpgradeManager Manager(params TimedUpgrade[] upgrades)
    {
        var go = new GameObject("Boosters");
        go.SetActive(false);
        var manager = go.AddComponent<TimedUpgradeManager>();
        manager.upgrades = [.. upgrades];
        go.SetActive(true);
        return manager;
    }

    public static TimedUpgrade Booster(string id, double maxSeconds = 600, bool expireOnAppReload = false) =>
        new() { id = id, name = id, maxSeconds = maxSeconds, expireOnAppReload = expireOnAppReload };

    /// <summary>Makes the booster run with the seconds left from now.</summary>
    public static void Running(TimedUpgrade upgrade, double secondsLeft)
    {
        upgrade.isActive = true;
        upgrade.endTime = TimedUpgrade.TimeText(Time.DeviceUtcNow.AddSeconds(secondsLeft));
    }

    public static List<string> Record(TimedUpgrade upgrade)
    {
        var events = new List<string>();
        upgrade.onBegin += () => events.Add("begin");
        upgrade.onExpire += () => events.Add("expire");
        upgrade.onValueChanged += () => events.Add("changed");
        return events;
    }
}
