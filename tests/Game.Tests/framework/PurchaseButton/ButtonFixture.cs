using Engine;

namespace Game.Tests.Framework.PurchaseButton;

internal static class ButtonFixture
{
    /// <summary>A button with both setups wired: the pay setup with buy, price and level texts, the video setup with a price.</summary>
    public static UIPurchaseableButton Create(UIPurchaseableButton.RVMode mode, UIPurchaseableButton.RVBehaviour behaviour)
    {
        var go = new GameObject("buy");
        var button = go.AddComponent<UIPurchaseableButton>();
        button.rvMode = mode;
        button.rvBehaviour = behaviour;
        button.adVariant = new Tolm.Core.AdVariantReference("upgrade");
        button.normalSetup.button = new GameObject("pay").AddComponent<Button>();
        button.normalSetup.button.Transform.SetParent(go.Transform);
        button.normalSetup.buyText = Label(go, "buy text");
        button.normalSetup.cost = Label(go, "cost");
        button.normalSetup.level = Label(go, "level");
        button.normalSetup.levelSuffix = "/";
        button.normalSetup.unaffordableColor = Color.Red;
        button.rvSetup.button = new GameObject("video").AddComponent<Button>();
        button.rvSetup.button.Transform.SetParent(go.Transform);
        button.rvSetup.cost = Label(go, "video cost");
        return button;
    }

    public static Text Label(GameObject parent, string name)
    {
        var text = new GameObject(name).AddComponent<Text>();
        text.Transform.SetParent(parent.Transform);
        return text;
    }
}

/// <summary>The target of a click listener wired by the content.</summary>
internal sealed class ClickCounter : Behaviour
{
    public int clicks;

    public void Count() => clicks++;
}
