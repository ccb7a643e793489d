using Engine;

namespace Coaster.Content;

/// <summary>
/// Rides on its own in the "ride" scene: a ride starts 1.5 s after each menu, and a completed ride returns to the menu
/// 2.5 s later. Like the tour, it accepts the first launch's consent popup and closes an ad after the same wait.
/// </summary>
public sealed class RideLoop : Behaviour
{
    public float startAfter = 1.5f;
    public float resetAfter = 2.5f;

    private float waited;

    protected override void Update()
    {
        if (GameTour.AcceptConsentPopup() || GameTour.CloseAdAfter(ref waited, startAfter))
        {
            return;
        }

        var state = GameEvents.state;
        if (state is not (GameEvents.State.MENU or GameEvents.State.COMPLETE))
        {
            waited = 0;
            return;
        }

        waited += Time.DeltaTime;
        if (state == GameEvents.State.MENU && waited >= startAfter)
        {
            waited = 0;
            GameEvents.EnterGameplay();
        }
        else if (state == GameEvents.State.COMPLETE && waited >= resetAfter)
        {
            waited = 0;
            GameEvents.EnterReset();
        }
    }
}
