/*
 * Checks which button, if any, receives a click when elements overlap, are disabled, or lose the
 * pointer between press and release. Tests build elements in the middle of the screen, send mouse
 * or touch input through the UIScene, and step frames so the input is handled. Listen makes a
 * button add its name to a shared list, which is then compared with the expected clicks in order.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ClickRoutingTests : IDisposable
{
    /// <summary>
    /// Centre of the 540 x 960 screen, where elements given no position lie on top of one another.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);

    private readonly UIScene ui = new();
    private readonly List<string> clicks = [];

    public void Dispose() => ui.Dispose();

    [Fact]
    public void AClick_GoesToTheLaterSiblingDrawnOnTop()
    {
        Listen(ui.Button("Back"));
        Listen(ui.Button("Front"));

        ui.Click(Middle);

        Assert.Equal(["Front"], clicks);
    }

    [Fact]
    public void ACanvasOfHigherSortingOrder_IsOnTopWhateverWasMadeFirst()
    {
        var top = UIScene.NewCanvas("Top", sortingOrder: 5);
        Listen(ui.Button("OnTop", top));
        Listen(ui.Button("Below"));

        ui.Click(Middle);

        Assert.Equal(["OnTop"], clicks);
    }

    [Fact]
    public void APressOnAButtonsLabel_ClicksTheButton()
    {
        var button = ui.Button("Buy");
        Listen(button);
        // The label takes the hit itself, so the click has to pass up to its parent button.
        ui.Element<Text>("Label", button).RaycastTarget = true;

        ui.Click(Middle);

        Assert.Equal(["Buy"], clicks);
    }

    [Fact]
    public void AnElementOnTopThatIsNoButton_SwallowsTheClick()
    {
        Listen(ui.Button("Button"));
        // The cover has no click handler, yet the hit must not fall through to the button beneath,
        // which is a sibling and not a parent.
        ui.Element<Image>("Cover");

        ui.Click(Middle);

        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractable_TakesThePress_AndClicksNothing()
    {
        Listen(ui.Button("Below"));
        Listen(ui.Button("Disabled")).Interactable = false;

        ui.Click(Middle);

        Assert.Empty(clicks);
    }

    [Fact]
    public void AGroupThatIsNotInteractable_StopsItsButtons()
    {
        var panel = ui.Element<RectTransform>("Panel", size: new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        Listen(ui.Button("Button", panel));
        group.Interactable = false;

        ui.Click(Middle);
        group.Interactable = true;
        ui.Click(Middle);

        // One entry for two clicks: the press made while the group was off is neither delivered
        // nor kept for later.
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void APressReleasedOffTheButton_IsNoClick()
    {
        Listen(ui.Button("Left", position: new Vector2(-200, 0)));
        Listen(ui.Button("Right", position: new Vector2(200, 0)));

        // Offsets of 200 units are 100 pixels, so the button centres are at x = 170 and x = 370.
        // The pointer goes down on the left one's side and up on the right one's.
        ui.Input.PressMouse(new Vector2(220, 480));
        ui.Step();
        ui.Input.SetMousePosition(new Vector2(320, 480));
        ui.Input.ReleaseMouse();
        ui.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void ATapOfAFinger_ClicksOnce_AndTheMirroredMouseFingerDoesNotClickAgain()
    {
        Listen(ui.Button("Button"));

        ui.Input.SetTouch(3, Middle);
        ui.Step();
        ui.Input.EndTouch(3);
        ui.Step();
        ui.Click(Middle);

        // One entry comes from the tap and one from the mouse click after it. A third would mean
        // the finger had also counted as a mouse.
        Assert.Equal(["Button", "Button"], clicks);
    }

    [Fact]
    public void ACancelledTouch_ClicksNothing()
    {
        Listen(ui.Button("Button"));

        ui.Input.SetTouch(3, Middle);
        ui.Step();
        ui.Input.CancelTouch(3);
        ui.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void AToggle_FlipsOnEachClick_AndShowsItsMark()
    {
        var toggle = ui.Element<Image>("Toggle").GameObject.AddComponent<Toggle>();
        var mark = ui.Element<Image>("Mark", toggle, size: new Vector2(50, 50));
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        ui.Click(Middle);
        ui.Click(Middle);

        // False comes first because a new toggle starts switched on.
        Assert.Equal([false, true], states);
        Assert.True(mark.Enabled);
    }

    private Button Listen(Button button)
    {
        // The name is read once here, so a later rename would not change what is recorded.
        var name = button.Name;
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
