using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The game's screens under one portrait canvas: the HUD (money, settings, booster offer, review-mode icon, tap hint,
/// speed), the main screen with the start screen inside it, the settings, the results and the ad countdown overlay.
/// Each screen's root fills the window, and its content sits in a 1080 x 1920 frame that always fits inside it.
/// </summary>
public static class GameScreens
{
    public static readonly Vector2 Reference = new(1080, 1920);

    public const string FramePath = "Panel/Frame";

    /// <summary>Behind texts that lie over the world, so they read on sky and ground alike.</summary>
    private static readonly Color Shade = new(0, 0, 0, 0.4f);

    /// <summary>Elements this far from the layout's middle or more belong to its top or bottom edge.</summary>
    private const float EdgeBand = 400;

    /// <summary>The main screen's buy buttons sit in this row, clear of a banner strip along the bottom edge.</summary>
    public const float BuyRow = -665;

    /// <summary>Builds the screens and hands the buy buttons to the coaster manager before its first frame.</summary>
    public static Canvas Build(RollercoasterManager manager, Rollercoaster coaster)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = Reference;
        canvasObject.AddComponent<PortraitFit>().canvas = canvas;
        canvasObject.AddComponent<ButtonSounds>();

        var hud = Hud(canvas.Transform, coaster);
        MainScreen(canvas.Transform, manager);
        var settings = GameDialogs.Settings(canvas.Transform);
        GameDialogs.Results(canvas.Transform);
        GameDialogs.Countdown(canvas.Transform);
        hud.menu.OnClick.AddListener(() => settings.Show());
        canvasObject.SetActive(true);
        return canvas;
    }

    /// <summary>A screen's root (filling the canvas), its panel (the part the animations move) and the frame inside it.</summary>
    /// <param name="name">The root's name.</param>
    /// <param name="canvas">The canvas the screen fills.</param>
    /// <param name="dim">Whether a dim layer under the frame takes every tap, so nothing reaches the game behind.</param>
    internal static (GameObject Root, Transform Frame) Screen(string name, Transform canvas, bool dim = false)
    {
        var root = GameUI.Stretched(name, canvas).GameObject;
        var panel = GameUI.Stretched("Panel", root.Transform);
        panel.GameObject.AddComponent<CanvasGroup>();
        if (dim)
        {
            GameUI.Blocker(panel.Transform);
        }

        var frame = GameUI.Element("Frame", panel.Transform, Vector2.Zero, Reference);
        Tall(frame);
        return (root, frame.Transform);
    }

    /// <summary>Adds the screen component with its animator; the screen starts hidden unless <paramref name="visible"/>.</summary>
    internal static T Finish<T>(GameObject root, bool visible, params (string Bool, string[] OnPaths, string[] OffPaths)[] bools)
        where T : UIBaseScreen
    {
        PinToEdges(root.Transform.Find(FramePath)!);
        root.AddComponent<Animator>().Controller = GameUI.Controller(root.Name, "Panel", bools);
        var screen = root.AddComponent<T>();
        screen.panel = root.Transform.Find("Panel")!.GameObject;
        screen.startHidden = !visible;
        return screen;
    }

    /// <summary>Full height, fixed width: a taller window than the layout stretches the frame, never a wider one.</summary>
    private static void Tall(RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(Reference.X, 0);
    }

    /// <summary>
    /// Keeps what was laid out near the frame's top (bottom) at that distance from its top (bottom) edge, so on a tall
    /// window the HUD stays at the top and the buy buttons at the bottom; groups as big as the frame follow it.
    /// </summary>
    private static void PinToEdges(Transform frame)
    {
        foreach (var child in frame.Children)
        {
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect == null)
            {
                continue;
            }

            if (rect.SizeDelta == Reference)
            {
                Tall(rect);
                PinToEdges(child);
                continue;
            }

            var y = rect.AnchoredPosition.Y;
            var edge = y >= EdgeBand ? 1f : y <= -EdgeBand ? 0f : 0.5f;
            if (edge != 0.5f)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, edge);
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y - ((edge - 0.5f) * Reference.Y));
            }
        }
    }

    private static (UIHudScreen Screen, Button menu) Hud(Transform canvas, Rollercoaster coaster)
    {
        var (root, frame) = Screen("HUD Screen", canvas);

        var moneyBox = GameUI.Box("Money", frame, new Vector2(-250, 870), new Vector2(520, 120), Shade);
        var coin = CurrencyDatabase.Get(GameData.Money);
        GameUI.Box("Coin", moneyBox.Transform, new Vector2(-200, 0), new Vector2(84, 84), Color.White).Sprite = coin != null ? coin.icon : null;
        var money = GameUI.Label("Amount", moneyBox.Transform, new Vector2(50, 0), new Vector2(380, 110), "$0", 76, GameColors.Money, TextAnchor.MiddleLeft);
        money.GameObject.AddComponent<UICurrencyDisplay>().currency = new CurrencyReference(GameData.Money);

        var menu = GameUI.Button("Settings Button", frame, new Vector2(440, 870), new Vector2(130, 120), Shade, "");
        for (var i = 0; i < 3; i++)
        {
            GameUI.Box("Bar " + i, menu.Transform, new Vector2(0, 28 - (i * 28)), new Vector2(70, 12), Color.White);
        }

        var ad = GameUI.Box("Review Mode Icon", frame, new Vector2(440, 760), new Vector2(110, 64), GameColors.Red);
        GameUI.Label("Label", ad.Transform, Vector2.Zero, new Vector2(110, 64), "AD", 44, Color.White);
        ad.GameObject.AddComponent<UIAndroidAdIcon>().target = ad.GameObject;

        AutoClickOffer(frame);

        var tap = GameUI.Element("Tap To Start", frame, new Vector2(0, -150), new Vector2(900, 200));
        GameUI.Box("Back", tap.Transform, Vector2.Zero, new Vector2(760, 200), Shade);
        GameUI.Label("Hint", tap.Transform, new Vector2(0, 30), new Vector2(900, 110), "TAP TO RIDE!", 96, Color.White);
        GameUI.Label("Sub", tap.Transform, new Vector2(0, -60), new Vector2(900, 60), "crash as far as you can", 48, new Color(1, 1, 1, 0.85f));
        tap.GameObject.SetActive(false);

        var speed = GameUI.Element("Speed", frame, new Vector2(0, 590), new Vector2(700, 110));
        GameUI.Box("Back", speed.Transform, Vector2.Zero, new Vector2(640, 110), Shade);
        var label = GameUI.Label("Label", speed.Transform, Vector2.Zero, new Vector2(640, 110), "SPEED: 0km/h", 72, Color.White);
        var speedLabel = speed.GameObject.AddComponent<UISpeedLabel>();
        speedLabel.label = label;
        speedLabel.rollercoaster = coaster;
        speed.GameObject.SetActive(false);

        var hud = Finish<UIHudScreen>(root, visible: true,
            (UIHudScreen.TapToStartBool, [FramePath + "/Tap To Start"], []),
            (UIHudScreen.SpeedBool, [FramePath + "/Speed"], []));
        return (hud, menu);
    }

    private static void AutoClickOffer(Transform frame)
    {
        var button = GameUI.Button("Auto Click Offer", frame, new Vector2(-380, 720), new Vector2(300, 110), GameColors.Video, "");
        GameUI.Label("Caption", button.Transform, new Vector2(0, 18), new Vector2(290, 60), "AUTO RIDE", 44, Color.White);
        GameUI.Label("Time", button.Transform, new Vector2(0, -28), new Vector2(290, 44), "VIDEO: +60s", 32, new Color(1, 1, 1, 0.85f));
        var offer = button.GameObject.AddComponent<UIAutoClickOffer>();
        offer.id = GameData.AutoClick;
        offer.adType = new AdVariantReference(GameData.AutoClickPlacement);
        button.OnClick.AddPersistentListener(offer, nameof(UIAutoClickOffer.OnClick));
        Gate(button, GameData.AutoClickPlacement);
    }

    /// <summary>Locks a video button while its placement has no video.</summary>
    internal static void Gate(Button button, string placement)
    {
        var gate = button.GameObject.AddComponent<VideoReadyGate>();
        gate.placement = new AdVariantReference(placement);
        gate.group = button.GameObject.AddComponent<CanvasGroup>();
    }

    private static void MainScreen(Transform canvas, RollercoasterManager manager)
    {
        var (root, frame) = Screen("Main Screen", canvas);
        GameUI.Box("Target Back", frame, new Vector2(0, 560), new Vector2(880, 170), Shade);
        var target = GameUI.Label("Target Distance", frame, new Vector2(0, 590), new Vector2(1000, 80), "TARGET DISTANCE: 0m", 60, Color.White);
        var bar = ProgressBar(frame, new Vector2(0, 510));

        var next = GameUI.Element("Next Level", frame, new Vector2(0, -380), new Vector2(900, 420));
        GameUI.Box("Back", next.Transform, new Vector2(0, 130), new Vector2(760, 110), Shade);
        GameUI.Label("Reached", next.Transform, new Vector2(0, 130), new Vector2(900, 100), "TARGET REACHED!", 80, GameColors.Money);
        var nextButton = GameUI.Button("Next Level Button", next.Transform, new Vector2(0, -40), new Vector2(620, 180), GameColors.Go, "NEXT LEVEL", 80);
        next.GameObject.SetActive(false);

        var upgrades = GameUI.Element("Upgrades", frame, new Vector2(0, 0), Reference);
        GameUI.Box("Height Back", upgrades.Transform, new Vector2(0, -470), new Vector2(420, 76), Shade);
        var height = GameUI.Label("Height", upgrades.Transform, new Vector2(0, -470), new Vector2(700, 70), "HEIGHT: 25m", 56, Color.White);
        height.GameObject.AddComponent<UIHeightLabel>().label = height;
        manager.trackLengthButton = BuyCard(upgrades.Transform, "Track Button", "TRACK", -350, GameData.TrackPlacement);
        manager.numPassengersButton = BuyCard(upgrades.Transform, "Passengers Button", "RIDERS", 0, GameData.PassengersPlacement);
        manager.incomeButton = BuyCard(upgrades.Transform, "Income Button", "INCOME", 350, GameData.IncomePlacement);
        upgrades.GameObject.SetActive(false);

        var start = Start(root.Transform);
        var main = Finish<UIMainScreen>(root, visible: false,
            (UIMainScreen.NextLevelBool, [FramePath + "/Next Level"], ["Start Screen/" + FramePath + "/Ride Button"]),
            (UIMainScreen.UpgradesBool, [FramePath + "/Upgrades"], []));
        main.levelProgressBar = bar;
        main.levelProgressDistance = target;
        nextButton.OnClick.AddPersistentListener(main, nameof(UIMainScreen.OnClickNextLevel));
        _ = start;
    }

    /// <summary>The start screen: the title, and a ride button beside the tap anywhere; hidden while a level step waits.</summary>
    private static UIStartScreen Start(Transform parent)
    {
        var (root, frame) = Screen("Start Screen", parent);
        GameUI.Label("Title", frame, new Vector2(0, 400), new Vector2(1000, 140), "COASTER CRASH", 120, Color.White);
        var ride = GameUI.Button("Ride Button", frame, new Vector2(0, -330), new Vector2(440, 170), GameColors.Go, "RIDE", 90);
        // The hand's fingertip rests on the button's lower right, the hand below and beside it.
        var hand = HandPointer.Build(frame, new Vector2(185, -355), 230);
        var screen = Finish<UIStartScreen>(root, visible: false);
        screen.handPointer = hand;
        ride.OnClick.AddPersistentListener(screen, nameof(UIStartScreen.OnClickStart));
        return screen;
    }

    private static Slider ProgressBar(Transform parent, Vector2 position)
    {
        var root = GameUI.Element("Level Progress", parent, position, new Vector2(800, 44));
        root.GameObject.AddComponent<Image>().Color = Shade;
        root.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var slider = root.GameObject.AddComponent<Slider>();
        var area = GameUI.Stretched("Fill Area", root.Transform);
        var fill = GameUI.Element("Fill", area.Transform, Vector2.Zero, Vector2.Zero);
        var image = fill.GameObject.AddComponent<Image>();
        image.Color = GameColors.Go;
        image.RaycastTarget = false;
        slider.FillRect = fill;
        fill.SizeDelta = Vector2.Zero;
        slider.Interactable = false;
        slider.Value = 0;
        return slider;
    }

    /// <summary>
    /// A buy card: the pay button (price, BUY / UPGRADE / MAX) and, in its place while the player cannot pay for the next
    /// level and a video is ready, the video button that grants that level for a rewarded video of the card's placement.
    /// The title lies over both.
    /// </summary>
    private static UIPurchaseableButton BuyCard(Transform parent, string name, string title, float x, string placement)
    {
        var size = new Vector2(330, 270);
        var card = GameUI.Element(name.Replace("Button", "Card", StringComparison.Ordinal), parent, new Vector2(x, BuyRow), size);
        var buy = card.GameObject.AddComponent<UIPurchaseableButton>();
        buy.adVariant = new AdVariantReference(placement);

        // The upgrade vetoes the video below its first video level (rvMinLevel, 1), so its first level is always paid.
        buy.rvMode = UIPurchaseableButton.RVMode.PURCHASEABLE_CAN_VETO;
        buy.rvBehaviour = UIPurchaseableButton.RVBehaviour.RV_WHEN_UNAFFORDABLE;

        var pay = buy.normalSetup;
        pay.button = GameUI.Button(name, card.Transform, Vector2.Zero, size, GameColors.Buy, "");
        var (level, icon, cost, caption) = CardFace(pay.button.Transform, "Coin", Color.White, new Vector2(56, 56), "Buy Text");
        pay.level = level;
        pay.curencyIcon = icon;
        pay.cost = cost;
        pay.buyText = caption;
        pay.buttonTextWhenNotPurchased = "BUY";
        pay.buttonTextWhenPurchased = "UPGRADE";
        pay.buttonTextWhenNotPurchasable = "MAX";
        pay.costTextWhenNotPurchasable = "-";
        pay.affordableColor = GameColors.Money;
        pay.unaffordableColor = new Color(1f, 0.55f, 0.5f);
        pay.costColorWhenNotPurchasable = Color.White;

        var video = buy.rvSetup;
        video.button = GameUI.Button(name.Replace("Button", "Video Button", StringComparison.Ordinal), card.Transform, Vector2.Zero, size, GameColors.Video, "");
        var badgeSize = new Vector2(50, 40);
        (video.level, var badge, video.cost, var watch) = CardFace(video.button.Transform, "Ad Badge", GameColors.Red, badgeSize, "Video Text");
        GameUI.Label("Label", badge.Transform, Vector2.Zero, badgeSize, "AD", 28, Color.White);
        watch.Value = "FREE VIDEO";
        video.button.GameObject.SetActive(false);
        Gate(video.button, placement);

        foreach (var setup in new UIPurchaseableButton.Setup[] { pay, video })
        {
            setup.levelPrefix = "LEVEL ";
            setup.levelSuffix = "/";
        }

        GameUI.Label("Title", card.Transform, new Vector2(0, 95), new Vector2(320, 60), title, 50, Color.White);
        return buy;
    }

    /// <summary>The level line, the icon beside the price, the price and the caption of one side of a buy card.</summary>
    private static (Text Level, Image Icon, Text Cost, Text Caption) CardFace(Transform face, string iconName, Color iconColor, Vector2 iconSize, string captionName)
    {
        var level = GameUI.Label("Level", face, new Vector2(0, 45), new Vector2(320, 44), "", 34, new Color(1, 1, 1, 0.85f));

        // The icon ends just before the price begins, whatever its width.
        var icon = GameUI.Box(iconName, face, new Vector2(-88 - (iconSize.X / 2), -25), iconSize, iconColor);
        var cost = GameUI.Label("Cost", face, new Vector2(30, -25), new Vector2(230, 70), "", 58, GameColors.Money, TextAnchor.MiddleLeft);
        var caption = GameUI.Label(captionName, face, new Vector2(0, -95), new Vector2(320, 50), "", 40, Color.White);
        return (level, icon, cost, caption);
    }
}
