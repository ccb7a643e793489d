using Engine;

namespace Coaster.Bench.Content;

/// <summary>Back to the menu from a ride under way, as a player gets there.</summary>
internal static class RideReset
{
    /// <summary>
    /// Finishes the ride (a reset mid-ride leaves the next ride without its start) and collects the results, so the
    /// results screen closes before the next ride; nothing happens in the menu.
    /// </summary>
    public static void ToMenu(EngineHarness host)
    {
        if (GameEvents.state == GameEvents.State.MENU)
        {
            return;
        }

        for (var i = 0; i < 3000 && GameEvents.state != GameEvents.State.COMPLETE; i++)
        {
            host.Step();
        }

        var results = UICompleteScreen.instance;
        if (results != null)
        {
            results.OnClickCollect();
        }
        else
        {
            GameEvents.EnterReset();
        }

        host.Step();
    }
}
