/*
 * Creates the game's configuration as live objects: the databases and booster, the player, and the
 * three upgrades. Its string ids are the lookup keys that tie these to the rest of the game, so
 * code should use the constants and not retype the text. Databases fills its objects while they
 * are inactive and then wakes them, and Player switches its modules the same way. The upgrade
 * methods all go through the private Upgrade helper and then set their own limits and label text.
 * Nothing built by these methods is cached, so a second call builds a second set.
 */
using System.Numerics;
using Engine;
using Tolm.Components;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// The game's data as the editor held it: the player (its money only), the currencies, the ad placements, the
/// "AutoClick" booster and the coaster's three upgrades.
/// </summary>
public static class GameData
{
    public const string PlayerType = "player";
    public const string Money = "money";
    /// <summary>
    /// Databases registers the booster under this id and AutoClickRider looks it up by the same
    /// constant.
    /// </summary>
    public const string AutoClick = "AutoClick";

    public const string TrackPlacement = "upgrade_track";
    public const string PassengersPlacement = "upgrade_passengers";
    public const string IncomePlacement = "upgrade_income";
    public const string CompletePlacement = "interstitial_complete";
    public const string CollectX2Placement = "collect_x2";
    public const string AutoClickPlacement = "booster_autoclick";

    /// <summary>
    /// Databases makes one ad variant per id listed here, so a new placement constant gets no
    /// variant until it is added to this list too.
    /// </summary>
    public static IReadOnlyList<string> Placements { get; } =
        [TrackPlacement, PassengersPlacement, IncomePlacement, CompletePlacement, CollectX2Placement, AutoClickPlacement];

    /// <summary>What each track level costs; its count is the highest level (four downhills).</summary>
    public static IReadOnlyList<double> TrackCosts { get; } = [60, 180, 450];

    /// <summary>Every seat of the longest coaster; the first passenger rides at level 0.</summary>
    public static int Seats => GameContent.MaxCarts * 4;

    /// <summary>The player: a saving entity with only its money; the animation has a movement state and nothing to pose.</summary>
    public static PlayerCharacter Player()
    {
        var go = new GameObject("Player");
        // Kept inactive until the module switches below are set, so the character wakes with only
        // the currency module chosen among them.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.Name = "Player";
        controller.AddLayer("Base Layer").AddState("Movement");
        animator.Controller = controller;
        go.AddComponent<CharacterAnimation>();
        var player = go.AddComponent<PlayerCharacter>();
        player.type = PlayerType;
        player.useCurrencyInventoryModule = true;
        player.useActivitiesModule = player.useHoldObjectsModule = player.useCharacterDialogModule = false;
        player.useItemInventoryModule = player.useResourceInventoryModule = player.useCharacterEquipmentModule = false;
        player.useLevelXPModule = player.useSkillCollectionModule = player.useCharacterCosmeticsModule = player.useRagdollModule = false;
        go.SetActive(true);
        return player;
    }

    /// <summary>The currency, ad variant and booster data; built before anything that looks them up wakes.</summary>
    public static void Databases()
    {
        var money = DataAsset.CreateInstance<Currency>();
        money.Name = "Money";
        // The type is the key that upgrade prices refer to through CurrencyReference; Name and the
        // singular and plural forms are separate texts.
        money.type = Money;
        money.symbol = "$";
        money.decimalPlaces = 0;
        money.singularName = "Dollar";
        money.pluralName = "Dollars";
        money.textColor = GameColors.Money;
        money.icon = CoinIcon();
        Database<CurrencyDatabase>("Currencies", d => d.list.Add(money));
        Database<AdVariantDatabase>("Ad Variants", d =>
        {
            foreach (var id in Placements)
            {
                var variant = DataAsset.CreateInstance<AdVariant>();
                variant.Name = id;
                // The id serves as both asset name and type, and the type is what an
                // AdVariantReference built from the same constant has to match.
                variant.type = id;
                d.list.Add(variant);
            }
        });

        var boosters = new GameObject("Timed Upgrades");
        boosters.SetActive(false);
        // The booster joins the list before the object is activated, so the manager already has it
        // on waking. Its limit of 600 seconds is ten minutes.
        boosters.AddComponent<TimedUpgradeManager>().upgrades.Add(new TimedUpgrade
        {
            id = AutoClick,
            name = "Auto Click",
            affectDescription = "Rides start by themselves",
            maxSeconds = 600,
        });
        boosters.SetActive(true);
    }

    public static Upgrade TrackLength()
    {
        // Null costs become zeros in the helper, and the preset list set below supplies the prices
        // instead. The effect is 1 + level, so level 0 gives one downhill and level 3 gives four.
        var upgrade = Upgrade("Track Length", "Track", costs: null, affect: [1, 1]);
        upgrade.costMode = BasePurchasebleScriptable.CalculationMode.PRESET_VALUES;
        upgrade.presetCosts.AddRange(TrackCosts);
        upgrade.affectPrefix = "+";
        upgrade.affectSuffix = " drop";
        return upgrade;
    }

    public static Upgrade Passengers()
    {
        var upgrade = Upgrade("Passengers", "Riders", costs: [20, 12], affect: [1, 1]);
        // The effect is 1 + level, so the last level is one below the seat count: 10 carts * 4
        // seats = 40, and level 39 fills all 40.
        upgrade.setMaxLevel = Seats - 1;
        upgrade.affectPrefix = "";
        upgrade.affectSuffix = "";
        return upgrade;
    }

    /// <summary>The payout factor: x1 at level 0, a quarter more each level, read "x1.5".</summary>
    public static Upgrade Income()
    {
        var upgrade = Upgrade("Income", "Income", costs: [30, 25], affect: [1, 0.25f]);
        // At this cap the factor is 1 + 20 * 0.25 = x6.
        upgrade.setMaxLevel = 20;
        upgrade.affectPrefix = "x";
        upgrade.affectSuffix = "";
        return upgrade;
    }

    /// <summary>
    /// Makes an upgrade priced in money, with one linear function serving both cost and effect.
    /// Each array holds the base and then the step per level, so [1, 0.25] gives 1.5 at level 2.
    /// The name is also stored as the type, so renaming an upgrade changes its key.
    /// </summary>
    private static Upgrade Upgrade(string name, string displayName, float[]? costs, float[] affect)
    {
        var linear = DataAsset.CreateInstance<LinearGrowthFunction>();
        // Inside this class the plain name Upgrade finds the method first, so global:: is needed
        // to reach the type.
        var upgrade = global::Upgrade.CreateCalculatedUpgrade(
            new CurrencyReference(Money),
            new GrowthFunctionReference { function = linear, inputValues = [.. costs ?? [0, 0]] },
            new GrowthFunctionReference { function = linear, inputValues = [.. affect] });
        upgrade.Name = name;
        upgrade.type = name;
        upgrade.displayName = displayName;
        return upgrade;
    }

    /// <summary>
    /// Runs fill between adding the component and activating its object, so the database has its
    /// entries before it wakes.
    /// </summary>
    private static void Database<T>(string name, Action<T> fill)
        where T : Behaviour
    {
        var go = new GameObject(name);
        go.SetActive(false);
        fill(go.AddComponent<T>());
        go.SetActive(true);
    }

    /// <summary>A gold coin with a darker rim, drawn in code.</summary>
    private static Sprite CoinIcon()
    {
        const int Size = 32;
        var texture = new Texture2D(Size, Size) { Name = "Coin" };
        // Pixel indices run from 0 to 31, so the middle is 15.5; using 16 would push the coin off
        // centre.
        var centre = new Vector2((Size - 1) / 2f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var r = Vector2.Distance(new Vector2(x, y), centre);
                // Beyond 16 is transparent, from 13 to 16 is rim, and the rest is gold. Corner (0,
                // 0) is about 21.9 away and stays clear, (0, 15) at about 15.5 is rim, and (15,
                // 15) at about 0.7 is gold.
                var color = r > Size / 2f ? new Color(0, 0, 0, 0) : r > (Size / 2f) - 3 ? new Color(0.8f, 0.55f, 0.1f) : GameColors.Money;
                texture.SetPixel(x, y, color);
            }
        }

        // Pixels written with SetPixel show only once they are applied to the texture.
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
