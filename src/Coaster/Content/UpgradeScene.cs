/*
 * Sets up a small shop loop in code: a player object that only holds money, a money display and
 * one upgrade row. Build registers the currency, wakes the bank, then gives bank, upgrade and row
 * to an UpgradeDemo component, which binds the row to the upgrade once the local player exists and
 * pays the wage. The currency type "money" ties the parts together: the currency, the upgrade's
 * price and the display all name it. Objects whose components need their data on waking are kept
 * inactive until it is set.
 */
using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;
using Tolm.UI;

namespace Coaster.Content;

/// <summary>
/// The upgrades development scene: a bank earning a wage, its money at the top, and an upgrade row whose button buys
/// levels with that money. The price and level texts follow each purchase, and the button greys out while the bank
/// cannot pay.
/// </summary>
public static class UpgradeScene
{
    public const string Name = "upgrades";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.14f, 0.18f, 0.26f);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        // The player here is only its money: every other module is switched off.
        var bankObject = new GameObject("Bank");
        // Kept inactive while the type and the module switches are set, so the player wakes with
        // the unwanted modules already off.
        bankObject.SetActive(false);
        bankObject.AddComponent<CharacterAnimation>();
        var bank = bankObject.AddComponent<PlayerCharacter>();
        bank.type = "upgradeBank";
        bank.useActivitiesModule = bank.useHoldObjectsModule = bank.useCharacterDialogModule = false;
        bank.useItemInventoryModule = bank.useResourceInventoryModule = bank.useCharacterEquipmentModule = false;
        bank.useLevelXPModule = bank.useSkillCollectionModule = bank.useCharacterCosmeticsModule = bank.useRagdollModule = false;
        // Must come before the bank is activated, so that the currency is registered when the
        // player wakes.
        Currencies();
        bankObject.SetActive(true);

        MoneyText(canvas.Transform);
        // The driver's object is active at once, which is fine here: it reads its fields in Start
        // and Update, after Build has filled them. If one were missing, Start would log an error
        // and leave the row unbound.
        var driver = new GameObject("Upgrade Demo").AddComponent<UpgradeDemo>();
        driver.bank = bank;
        driver.upgrade = TrackLength();
        driver.row = Row(canvas.Transform);
        _ = scene;
    }

    private static void Currencies()
    {
        var money = DataAsset.CreateInstance<Currency>();
        // This is the key that the CurrencyReference objects in this class look up; renaming it
        // here alone would break the price and the display.
        money.type = "money";
        money.symbol = "$";
        money.decimalPlaces = 0;
        var database = new GameObject("Currencies");
        // Inactive until the list holds the currency, so the database does not wake empty.
        database.SetActive(false);
        database.AddComponent<CurrencyDatabase>().list.Add(money);
        database.SetActive(true);
    }

    // Costs 10, 25, 40 ... up to level 8; each level adds 20 % of track.
    private static Upgrade TrackLength()
    {
        // One function serves both price and effect, since the numbers live in the references: a
        // start of 10 with a step of 15, and a start of 0 with a step of 20. With a wage of 4 a
        // second, an empty bank can pay the first 10 after three payments, at 12.
        var linear = DataAsset.CreateInstance<LinearGrowthFunction>();
        var upgrade = Upgrade.CreateCalculatedUpgrade(
            new CurrencyReference("money"),
            new GrowthFunctionReference { function = linear, inputValues = [10, 15] },
            new GrowthFunctionReference { function = linear, inputValues = [0, 20] });
        upgrade.Name = "Track Length";
        upgrade.displayName = "Track length";
        upgrade.setMaxLevel = 8;
        return upgrade;
    }

    private static void MoneyText(Transform canvas)
    {
        // ScreensScene.Element takes the size before the position, the reverse of
        // UIDemoScene.Element. The object is switched off until its display knows which currency
        // to show.
        var rect = ScreensScene.Element("Money", canvas, new Vector2(700, 160), new Vector2(0, 700));
        rect.GameObject.SetActive(false);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 110;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.85f, 0.3f);
        rect.GameObject.AddComponent<UICurrencyDisplay>().currency = new CurrencyReference("money");
        rect.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds the row's look and fills in its text and button slots, but attaches no upgrade; the
    /// driver does that later through SetUpgrade.
    /// </summary>
    private static UIUpgrade Row(Transform canvas)
    {
        var panel = ScreensScene.Element("Upgrade Row", canvas, new Vector2(900, 420));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 0.9f);
        var dark = new Color(0.2f, 0.2f, 0.25f);
        var row = panel.GameObject.AddComponent<UIUpgrade>();
        row.upgradeName = Label("Name", panel, new Vector2(-170, 120), 70, dark);
        row.upgradeAffect = Label("Affect", panel, new Vector2(-170, 20), 60, new Color(0.25f, 0.6f, 0.3f));
        row.upgradeAffectNextLevel = Label("Next Affect", panel, new Vector2(-170, -60), 48, dark);
        row.nextLevelAffectPrefix = "(";
        row.level = Label("Level", panel, new Vector2(-170, -140), 48, dark);

        var buttonRect = ScreensScene.Element("Buy Button", panel, new Vector2(340, 260), new Vector2(230, 0));
        var background = buttonRect.GameObject.AddComponent<Image>();
        background.Color = new Color(0.25f, 0.7f, 0.35f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        // Names the image that the button tints, so the disabled colour below greys the background
        // and not the labels.
        button.TargetGraphic = background;
        // The with expression copies the current colours and replaces only Disabled, so the other
        // states keep their defaults; the copy has to be assigned back.
        button.Colors = button.Colors with { Disabled = new Color(0.45f, 0.45f, 0.45f, 1f) };
        var buy = buttonRect.GameObject.AddComponent<UIPurchaseableButton>();
        buy.normalSetup.button = button;
        buy.normalSetup.buyText = Label("Buy Text", buttonRect, new Vector2(0, 60), 64, Color.White);
        buy.normalSetup.cost = Label("Cost", buttonRect, new Vector2(0, -40), 60, Color.White);
        buy.normalSetup.affordableColor = Color.White;
        buy.normalSetup.unaffordableColor = new Color(1f, 0.6f, 0.6f);
        buy.normalSetup.level = Label("Button Level", buttonRect, new Vector2(0, -100), 36, Color.White);
        buy.normalSetup.levelSuffix = "/";
        row.buyButton = buy;
        return row;
    }

    /// <summary>
    /// Each label gets the same 520 by 90 box, centred on the given position, so only position,
    /// font size and colour set them apart.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 position, float size, Color color)
    {
        var text = ScreensScene.Element(name, parent, new Vector2(520, 90), position).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        return text;
    }
}
