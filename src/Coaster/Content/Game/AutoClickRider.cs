using Engine;

namespace Coaster.Content;

/// <summary>
/// What the "AutoClick" booster does: while it runs, each menu starts the ride by itself after a short wait, unless
/// a reached target waits for the next level.
/// </summary>
public sealed class AutoClickRider : Behaviour
{
    public float startAfter = 1.5f;

    private float waited;

    protected override void Update()
    {
        var booster = TimedUpgradeManager.Get(GameData.AutoClick);
        var menu = UIMainScreen.instance;
        if (booster == null || !booster.isActive || GameEvents.state != GameEvents.State.MENU || (menu != null && menu.isLevelCompleted))
        {
            waited = 0;
            return;
        }

        waited += Time.DeltaTime;
        if (waited >= startAfter)
        {
            waited = 0;
            GameEvents.EnterGameplay();
        }
    }
}
