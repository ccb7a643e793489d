using Engine;
using Tolm.UI;

namespace Coaster.Content;

/// <summary>Drives the screens scene: reset shows the start screen, the ride starts by itself after a while, and a countdown ends it.</summary>
public sealed class ScreensDemo : Behaviour
{
    public BaseUIStartScreen? screen;
    public UICountdown? countdown;
    public float autoStartAfter = 2.5f;
    public float rideSeconds = 3f;

    private float shownFor;

    protected override void Start()
    {
        GameEvents.onEnterGameplay += OnRide;
        GameEvents.EnterReset();
    }

    protected override void OnDestroy() => GameEvents.onEnterGameplay -= OnRide;

    protected override void Update()
    {
        if (GameEvents.state != GameEvents.State.MENU)
        {
            shownFor = 0;
            return;
        }

        shownFor += Time.DeltaTime;
        if (shownFor >= autoStartAfter)
        {
            GameEvents.EnterGameplay();
        }
    }

    private void OnRide()
    {
        if (this && countdown != null)
        {
            countdown.ShowCountdown(rideSeconds, GameEvents.EnterReset);
        }
    }
}
