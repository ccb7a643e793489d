/*
 * Checks how CurrencyDisplay turns a currency reference and an amount into text, text colour and a
 * stack of models. The currency database is built first, because the display looks up symbol and
 * model through it. Display then wires a TextMesh and an ObjectStackRenderer to it before it
 * wakes.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Currencies;

public sealed class CurrencyDisplayTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Display_WritesTheFormattedAmount_InItsColour_AndStacksOneModelPerUnit()
    {
        // The decimal point in "$1.25k" depends on the current culture, so the test fixes it.
        using var culture = new CultureScope("en-US");
        var database = CurrencyFixture.Database();
        var coin = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
        var gold = new Material(new Color(1, 0.8f, 0));
        coin.GetComponent<MeshRenderer>()!.SharedMaterial = gold;
        // The first entry of the default database is "money", the currency shown below.
        database.list[0].worldModel = coin;
        var display = Display(out var text, out var stack);
        display.colorBasedOnPlayersResources = true;
        display.affordableColor = new Color(0, 1, 0);
        display.unaffordableColor = new Color(1, 0, 0);
        var wallet = CurrencyFixture.Wallet();
        wallet.money!.Set(1000);
        display.SetPlayerInventory(wallet);

        display.SetReference(new CurrencyReference("money"), 1250);

        Assert.Equal(("$1.25k", new Color(1, 0, 0), 1250), (text.Text, text.Color, stack.count));
        Assert.Same(coin.GetComponent<MeshRenderer>()!.Mesh, stack.objectMesh);
        Assert.Equal([gold], stack.objectMaterials!);

        // The balance now equals the price exactly, which counts as affordable. The colour must
        // follow the wallet's change without another SetReference.
        wallet.money.Add(250);
        Assert.Equal(new Color(0, 1, 0), text.Color);
    }

    [Fact]
    public void ModelStack_TakesOnlyTheModelObjectsOwnMesh_NotItsChildrens()
    {
        var database = CurrencyFixture.Database();
        var model = new GameObject("coin");
        // The only mesh sits on a child, so the model object itself has none to offer.
        Primitives.CreatePrimitive(PrimitiveType.Cube).Transform.SetParent(model.Transform);
        database.list[0].worldModel = model;
        var display = Display(out _, out var stack);
        // A mesh set beforehand shows that the display clears the old one and does not merely
        // leave it unset.
        stack.objectMesh = Primitives.GetMesh(PrimitiveType.Sphere);

        display.SetReference(new CurrencyReference("money"), 3);

        Assert.Null(stack.objectMesh);
        Assert.Null(stack.objectMaterials);
    }

    private static CurrencyDisplay Display(out TextMesh text, out ObjectStackRenderer stack)
    {
        var go = new GameObject("display");
        go.SetActive(false);
        var display = go.AddComponent<CurrencyDisplay>();
        text = go.AddComponent<TextMesh>();
        stack = go.AddComponent<ObjectStackRenderer>();
        // Room for 10 x 200 x 1 = 2000 models, more than the 1250 stacked above.
        stack.stackSize = new Vector3Int(10, 200, 1);
        display.displayAmount = text;
        display.modelStack = stack;
        go.SetActive(true);
        return display;
    }
}
