using System.Globalization;
using System.Numerics;
using Engine;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;
using Tolm.Ads;

namespace Coaster.Content;

/// <summary>
/// Plays the game's loop by touch, as a player would: three rides, each collected, a rider and a longer track bought
/// between them, and the next level once the target is reached. Each stage stays on screen for <see cref="pause"/>
/// seconds, and each action logs its frame ("Tour: ... at frame N"), so a screenshot of that frame shows it. It
/// accepts the first launch's consent popup, and closes an ad between rides after the same pause.
/// </summary>
public sealed class GameTour : Behaviour
{
    /// <summary>A finger id beyond any the window reports, so the window's own touch polling leaves it alone.</summary>
    public const int FingerId = 77;

    public float pause = 1.5f;

    private static readonly (string Stage, Func<bool> Ready, string Target)[] Script =
    [
        ("menu, tap to ride", InMenu, ""),
        ("results, collect", ResultsShown, "Collect Button"),
        ("buy a rider", InMenu, "Passengers Button"),
        ("menu, tap to ride", InMenu, ""),
        ("results, collect", ResultsShown, "Collect Button"),
        ("buy a longer track", InMenu, "Track Button"),
        ("menu, tap to ride", InMenu, ""),
        ("results, collect", ResultsShown, "Collect Button"),
        ("target reached, next level", LevelCompleted, "Next Level Button"),
    ];

    private int step;
    private float waited;
    private bool lifting;

    public bool isDone => step >= Script.Length;

    /// <summary>Where a tap starts a ride: the open sky between the title and the hint.</summary>
    public static Vector2 OpenSky => new(Screen.Width / 2f, Screen.Height * 0.58f);

    protected override void Update()
    {
        var input = GameEngine.RequireCurrent().Module<InputModule>();
        if (lifting)
        {
            input.EndTouch(FingerId);
            lifting = false;
            return;
        }

        if (isDone)
        {
            return;
        }

        if (AcceptConsentPopup() || CloseAdAfter(ref waited, pause))
        {
            return;
        }

        var (stage, ready, target) = Script[step];
        if (!ready())
        {
            waited = 0;
            return;
        }

        waited += Time.DeltaTime;
        if (waited < pause)
        {
            return;
        }

        var button = target.Length == 0 ? null : FindButton(target);
        if (target.Length > 0 && (button == null || !button.Interactable))
        {
            return;
        }

        var point = button == null ? OpenSky : button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Touch(input, point);
        lifting = true;
        waited = 0;
        step++;
        Debug.Log("Tour: " + stage + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
    }

    private static bool InMenu() => GameEvents.state == GameEvents.State.MENU && UIMainScreen.instance is { isVisible: true, isLevelCompleted: false };

    private static bool LevelCompleted() => GameEvents.state == GameEvents.State.MENU && UIMainScreen.instance is { isVisible: true, isLevelCompleted: true };

    private static bool ResultsShown() => GameEvents.state == GameEvents.State.COMPLETE && UICompleteScreen.instance is { isVisible: true };

    /// <summary>Puts <see cref="FingerId"/> down on <paramref name="point"/>; the caller lifts it the next frame.</summary>
    internal static void Touch(InputModule input, Vector2 point)
    {
        // On a touch screen the system pointer follows the finger; left where it was, it could rest on the banner.
        input.SetMousePosition(point);
        input.SetTouch(FingerId, point);
    }

    /// <summary>The active button of that name, or null.</summary>
    internal static Button? FindButton(string name)
    {
        foreach (var button in FindObjectsOfType<Button>())
        {
            if (button.GameObject.Name == name && button.IsActiveAndEnabled)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Accepts the first launch's consent popup, which comes before anything else; true when it was up.</summary>
    internal static bool AcceptConsentPopup()
    {
        var popup = PrivacyPopupStandIn.Of(AndroidBridge.Current);
        if (!popup.IsShowing)
        {
            return false;
        }

        popup.Accept();
        return true;
    }

    /// <summary>Lets an ad between rides stay up for the pause, then closes it; true while one is up.</summary>
    internal static bool CloseAdAfter(ref float waited, float pause)
    {
        if (!AdManager.isWatchingAd)
        {
            return false;
        }

        waited += Time.DeltaTime;
        if (waited >= pause)
        {
            IronSource.PressClose();
        }

        return true;
    }
}
