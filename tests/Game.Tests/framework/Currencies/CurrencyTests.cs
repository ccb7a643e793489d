/*
 * Checks how a currency id becomes text and how it leads to a held quantity. A CurrencyReference
 * looks its id up in the database that the test registers through CurrencyFixture, and reaches a
 * quantity through the local player, a given character or a given wallet. xUnit makes a new
 * instance of the class per test case, so the engine host starts fresh and is disposed afterwards.
 */
using Engine;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.Framework.Currencies;

public sealed class CurrencyTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DefaultCurrency_FormatsWithItsSymbolAndDecimals_AndShowsTheExample()
    {
        // Formatting follows the current culture, so it is pinned here to get a dot as the decimal
        // separator.
        using var culture = new CultureScope("en-US");
        var currency = DataAsset.CreateInstance<Currency>();

        Assert.Equal(("$123.46k Dollars", "$1.5M"), (currency.example, currency.Format(1.5e6)));
    }

    [Theory]
    [InlineData(1, "Coin")]
    [InlineData(0, "Coin")]
    [InlineData(-3, "Coin")]
    [InlineData(1.5, "Coins")]
    public void FormatName_IsSingularUpTo1(double value, string expected)
    {
        // The rows for 0 and -3 show that the singular covers every value up to 1, not just 1
        // itself, while 1.5 is already plural.
        var database = CurrencyFixture.Database("money");
        database.list[0].singularName = "Coin";
        database.list[0].pluralName = "Coins";

        Assert.Equal(expected, new CurrencyReference("money").FormatName(value));
    }

    [Fact]
    public void Reference_ToAnUnknownCurrency_FormatsTheBareNumber_AndNamesTheId()
    {
        using var culture = new CultureScope("en-US");
        CurrencyFixture.Database("money");
        // The database holds just "money", so this id resolves to nothing. The number is still
        // shortened, without a symbol, and the id stands in for the name.
        var reference = new CurrencyReference("shells");

        Assert.Null(reference.data);
        Assert.Equal(("1.23k", "shells"), (reference.Format(1234), reference.FormatName(2)));
    }

    [Fact]
    public void Reference_WithAnEmptyId_ReadsAsNone_AndKeepsIt()
    {
        CurrencyFixture.Database("money");
        var reference = new CurrencyReference("");

        // Reading data is what turns the empty id into NONE, so this line has to come before the
        // check of type.
        Assert.Null(reference.data);
        Assert.Equal("NONE", reference.type);
    }

    [Fact]
    public void PlayerShortcuts_AreNothingUntilTheLocalPlayerExists_ThenItsQuantities()
    {
        CurrencyFixture.Database("money", "gems");
        Assert.Null(Currency.playerMoney);
        Assert.Null(new CurrencyReference("money").onLocalPlayer);

        var wallet = CharacterFixture.Player().currencies!;

        Assert.Same(wallet.money, Currency.playerMoney);
        Assert.Same(wallet.gems, Currency.playerGems);
        // The database has no energy, so this stays null even though the player now exists.
        Assert.Null(Currency.playerEnergy);
        Assert.Same(wallet.gems, new CurrencyReference("gems").onLocalPlayer);
        Assert.Null(new CurrencyReference("energy").onLocalPlayer);
    }

    [Fact]
    public void OnEntity_IsNothingForAMissingOrDestroyedModule()
    {
        CurrencyFixture.Database("money");
        var wallet = CurrencyFixture.Wallet();
        var money = new CurrencyReference("money");
        Assert.Same(wallet.money, money.OnEntity(wallet));

        EngineObject.Destroy(wallet.GameObject);
        host.Step();

        // The variable still points at the wallet object, so OnEntity has to treat a destroyed
        // module like a missing one.
        Assert.Null(money.OnEntity(wallet));
        Assert.Null(money.OnEntity(null));
    }

    [Fact]
    public void OnPlayer_ReadsThatCharactersModule_NotTheLocalPlayers_AndIsNothingOnceItIsGone()
    {
        CurrencyFixture.Database("money");
        var local = CharacterFixture.Player();
        var enemy = CharacterFixture.Character<EnemyCharacter>("enemy");
        // A character without the module must give null and not fall back to the local player's
        // wallet.
        var noWallet = CharacterFixture.Character<EnemyCharacter>("enemy", setUp: c => c.useCurrencyInventoryModule = false);
        var money = new CurrencyReference("money");

        Assert.Same(enemy.currencies!.money, money.OnPlayer(enemy));
        Assert.NotSame(local.currencies!.money, money.OnPlayer(enemy));
        Assert.Null(money.OnPlayer(noWallet));
        Assert.Null(money.OnPlayer(null));

        EngineObject.Destroy(enemy.GameObject);
        host.Step();

        Assert.Null(money.OnPlayer(enemy));
    }
}
