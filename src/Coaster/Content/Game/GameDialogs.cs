/*
 * Lays out the settings, results and ad countdown overlays in code and returns the component that
 * drives each. Settings and Results follow one path: GameScreens.Screen gives a root and a frame,
 * the card and its controls go into the frame, and GameScreens.Finish puts the screen component on
 * the root, hidden. Only then can fields and button listeners be connected, because they need that
 * component. Countdown is simpler and sits directly on the canvas without a screen around it.
 * Positions are offsets from the parent's centre, with positive y upwards.
 */
using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>The screens over the game: settings, results and the ad countdown; each dims and blocks the game behind it.</summary>
internal static class GameDialogs
{
    public const string PrivacyPolicy = "https://coaster.example/privacy-policy";
    public const string TermsOfUse = "https://coaster.example/terms-of-service";

    public static UISettingsScreen Settings(Transform canvas)
    {
        var (root, frame) = GameScreens.Screen("Settings Screen", canvas, dim: true);
        var card = GameUI.Box("Card", frame, Vector2.Zero, new Vector2(860, 1040), GameColors.Card, blocksTaps: true).Transform;
        GameUI.Label("Title", card, new Vector2(0, 420), new Vector2(800, 110), "SETTINGS", 90, GameColors.Ink);
        // The button's own caption is empty because the two labels from OnOff take its place; text
        // here would be drawn together with them.
        var sound = GameUI.Button("Sound Button", card, new Vector2(0, 230), new Vector2(620, 140), GameColors.Buy, "");
        var (soundOn, soundOff) = OnOff(sound.Transform, "SOUND");
        var haptics = GameUI.Button("Haptics Button", card, new Vector2(0, 60), new Vector2(620, 140), GameColors.Buy, "");
        var (hapticsOn, hapticsOff) = OnOff(haptics.Transform, "VIBRATION");
        var privacy = GameUI.Button("Privacy Button", card, new Vector2(0, -110), new Vector2(620, 120), GameColors.Greyed, "PRIVACY POLICY", 54);
        var terms = GameUI.Button("Terms Button", card, new Vector2(0, -260), new Vector2(620, 120), GameColors.Greyed, "TERMS OF USE", 54);
        // The card is 1040 high, so its lower edge is at -520. This button reaches -420 - 65 =
        // -485, which leaves 35 units for anything added below.
        var close = GameUI.Button("Close Button", card, new Vector2(0, -420), new Vector2(420, 130), GameColors.Red, "CLOSE", 64);

        var screen = GameScreens.Finish<UISettingsScreen>(root, visible: false);
        screen.privacyPolicy = PrivacyPolicy;
        screen.termsOfUse = TermsOfUse;
        screen.hasSoundButton = true;
        screen.soundOn = soundOn;
        screen.soundOff = soundOff;
        screen.hasHapticsButton = true;
        screen.hapticsOn = hapticsOn;
        screen.hapticsOff = hapticsOff;
        // These listeners are bound by target and method name; nameof makes a renamed handler fail
        // the build instead of leaving a dead button.
        sound.OnClick.AddPersistentListener(screen, nameof(UISettingsScreen.ToggleSound));
        haptics.OnClick.AddPersistentListener(screen, nameof(UISettingsScreen.ToggleHaptics));
        privacy.OnClick.AddPersistentListener(screen, nameof(UISettingsScreen.OnPrivacyPolicyClicked));
        terms.OnClick.AddPersistentListener(screen, nameof(UISettingsScreen.OnTermsOfUseClicked));
        close.OnClick.AddListener(() => screen.Hide());
        return screen;
    }

    /// <summary>
    /// Returns the results screen hidden, with its value texts empty or at a starting figure; the
    /// references handed over below are how the screen reaches them.
    /// </summary>
    public static UICompleteScreen Results(Transform canvas)
    {
        var (root, frame) = GameScreens.Screen("Complete Screen", canvas, dim: true);
        var card = GameUI.Box("Card", frame, new Vector2(0, 40), new Vector2(900, 1180), GameColors.Card, blocksTaps: true).Transform;
        GameUI.Label("Title", card, new Vector2(0, 480), new Vector2(860, 130), "CRASHED!", 110, GameColors.Red);
        var fatalities = Row(card, 320, "FATALITIES");
        var distance = Row(card, 210, "DISTANCE");
        var multiplier = Row(card, 100, "INCOME");
        var income = GameUI.Label("Income", card, new Vector2(0, -80), new Vector2(860, 170), "$0", 150, new Color(0.85f, 0.6f, 0.05f));
        // GameAdTour finds this button by its object name and taps it, so a rename here must be
        // made there as well.
        var x2 = GameUI.Button("Collect X2 Button", card, new Vector2(0, -290), new Vector2(660, 160), GameColors.Video, "COLLECT x2", 72);
        // A child of the button, so it moves with it. It spans -78 to -38 and stays inside the
        // button's lower edge at -80.
        GameUI.Label("Video", x2.Transform, new Vector2(0, -58), new Vector2(640, 40), "watch a video", 32, new Color(1, 1, 1, 0.85f));
        // GameAdTour waits for the VideoReadyGate on this button to report ready before it taps.
        // The placement must be the one given to adType below, or the gate would watch a different
        // ad from the one the button plays.
        GameScreens.Gate(x2, GameData.CollectX2Placement);
        var collect = GameUI.Button("Collect Button", card, new Vector2(0, -470), new Vector2(660, 140), GameColors.Go, "COLLECT", 72);

        var screen = GameScreens.Finish<UICompleteScreen>(root, visible: false);
        screen.fatalities = fatalities;
        screen.distance = distance;
        screen.incomeMultiplier = multiplier;
        screen.income = income;
        // Two placements are in play: this one is the interstitial, while adType is the video for
        // the doubled payout. Both ids are in GameData.Placements, so each has a variant.
        screen.i_Complete = new AdVariantReference(GameData.CompletePlacement);
        screen.adType = new AdVariantReference(GameData.CollectX2Placement);
        collect.OnClick.AddPersistentListener(screen, nameof(UICompleteScreen.OnClickCollect));
        x2.OnClick.AddPersistentListener(screen, nameof(UICompleteScreen.OnClickCollectX2));
        return screen;
    }

    /// <summary>The seconds before an interstitial; inactive until the ad layer counts down.</summary>
    public static UICountdown Countdown(Transform canvas)
    {
        var overlay = GameUI.Box("Ad Countdown", canvas, Vector2.Zero, new Vector2(520, 260), new Color(0, 0, 0, 0.7f), blocksTaps: true);
        GameUI.Label("Caption", overlay.Transform, new Vector2(0, 80), new Vector2(500, 60), "AD STARTS IN", 44, Color.White);
        // The text is only a starting value; the countdown component receives this label to write
        // to.
        var timer = GameUI.Label("Timer", overlay.Transform, new Vector2(0, -30), new Vector2(500, 150), ":03", 130, Color.White);
        var countdown = overlay.GameObject.AddComponent<UICountdown>();
        countdown.timer = timer;
        overlay.GameObject.SetActive(false);
        return countdown;
    }

    /// <summary>
    /// Adds one line of the results card and returns just the value text, as the name never
    /// changes. The name spans x from -390 to 10 and the value from 10 to 390, so they meet without
    /// overlapping; widening one means narrowing the other.
    /// </summary>
    private static Text Row(Transform card, float y, string name)
    {
        GameUI.Label(name + " Name", card, new Vector2(-190, y), new Vector2(400, 80), name, 52, GameColors.Greyed, TextAnchor.MiddleLeft);
        return GameUI.Label(name + " Value", card, new Vector2(200, y), new Vector2(380, 80), "", 60, GameColors.Ink, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Both labels fill the same spot and are returned active, so the caller must pass both to the
    /// screen, which needs them to show one state at a time. The off label is fainter, at 60%
    /// alpha.
    /// </summary>
    private static (GameObject On, GameObject Off) OnOff(Transform button, string what)
    {
        var on = GameUI.Label(what + " On", button, Vector2.Zero, new Vector2(600, 130), what + ": ON", 60, Color.White).GameObject;
        var off = GameUI.Label(what + " Off", button, Vector2.Zero, new Vector2(600, 130), what + ": OFF", 60, new Color(1, 1, 1, 0.6f)).GameObject;
        return (on, off);
    }
}
