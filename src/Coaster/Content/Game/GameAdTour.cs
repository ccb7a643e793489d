using System.Globalization;
using Engine;
using Platform.Vendors;
using Tolm.Ads;

namespace Coaster.Content;

/// <summary>
/// Shows the game's ads as a player meets them, by touch: the consent popup accepted, the banner, a ride whose results
/// bring an interstitial (closed after <see cref="pause"/> seconds), then collect x2's rewarded video watched to its
/// end and closed, which pays the ride twice. Each moment logs its frame ("Ad tour: ... at frame N").
/// </summary>
public sealed class GameAdTour : Behaviour
{
    public float pause = 1.5f;

    private Stage stage;
    private float waited;
    private bool lifting;

    private enum Stage
    {
        Banner,
        Ride,
        Interstitial,
        Video,
        Watching,
        Doubled,
        Done,
    }

    public bool isDone => stage == Stage.Done;

    protected override void Update()
    {
        var input = GameEngine.RequireCurrent().Module<InputModule>();
        if (lifting)
        {
            input.EndTouch(GameTour.FingerId);
            lifting = false;
            return;
        }

        if (GameTour.AcceptConsentPopup())
        {
            return;
        }

        waited += Time.DeltaTime;
        switch (stage)
        {
            case Stage.Banner when IronSource.StandIn.BannerVisible && InMenu() && waited >= pause:
                Next("banner");
                Tap(input, GameTour.OpenSky);
                break;
            case Stage.Ride when IronSource.StandIn.InterstitialShowing:
                Next("interstitial after the ride");
                break;
            case Stage.Interstitial when waited >= pause:
                IronSource.PressClose();
                if (!AdManager.isWatchingAd)
                {
                    Next("interstitial closed");
                }

                break;
            case Stage.Video when GameTour.FindButton("Collect X2 Button") is { Interactable: true } x2 && x2.GameObject.GetComponent<VideoReadyGate>() is { isReady: true } && waited >= pause:
                Tap(input, x2.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
                Next("collect x2");
                break;
            case Stage.Watching when IronSource.StandIn.VideoShowing && waited >= pause + IronSource.StandIn.VideoLength:
                Next("rewarded video at its end");
                IronSource.PressClose();
                break;
            case Stage.Doubled when !AdManager.isWatchingAd && InMenu() && waited >= pause:
                Next("the doubled payout in the menu");
                stage = Stage.Done;
                break;
        }
    }

    private static bool InMenu() => GameEvents.state == GameEvents.State.MENU && UIMainScreen.instance is { isVisible: true };

    private void Next(string what)
    {
        Debug.Log("Ad tour: " + what + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        stage++;
        waited = 0;
    }

    private void Tap(InputModule input, System.Numerics.Vector2 point)
    {
        GameTour.Touch(input, point);
        lifting = true;
    }
}
