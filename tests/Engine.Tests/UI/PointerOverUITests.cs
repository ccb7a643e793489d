/*
 * Checks what the event system answers when asked whether the mouse or a finger is over the UI.
 * Tests place an image in the middle of the screen, move the pointer on or off it, step a frame so
 * the input is processed, and then ask. Others switch off one part of the chain from canvas to
 * element, leave out the event system, or ask for the ordered hits at a point directly.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class PointerOverUITests : IDisposable
{
    // A 200 x 100 unit image in the middle of the screen: pixels (220, 455) to (320, 505).
    private static readonly Vector2 Inside = new(270, 480);
    private static readonly Vector2 Outside = new(50, 50);

    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheMouse_IsOverUI_WhileItHoversAnElementThatTakesHits()
    {
        ui.Element<Image>("Panel");

        ui.Input.SetMousePosition(Inside);
        ui.Step();
        Assert.True(ui.EventSystem!.IsPointerOverGameObject());

        ui.Input.SetMousePosition(Outside);
        ui.Step();
        Assert.False(ui.EventSystem.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("object inactive")]
    [InlineData("group lets hits through")]
    [InlineData("canvas disabled")]
    [InlineData("event system disabled")]
    public void Nothing_IsOverUI_WhenTheElementTakesNoHits(string setup)
    {
        var image = ui.Element<Image>("Panel");
        // Each case breaks a single link while the pointer stays on the image, so a false answer
        // comes from that link. The default branch serves the "event system disabled" row.
        switch (setup)
        {
            case "raycast target off":
                image.RaycastTarget = false;
                break;
            case "object inactive":
                image.GameObject.SetActive(false);
                break;
            case "group lets hits through":
                // The group sits on the canvas, above the image, so the setting has to reach down
                // to its children.
                ui.Canvas.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "canvas disabled":
                ui.Canvas.Enabled = false;
                break;
            default:
                ui.EventSystem!.Enabled = false;
                break;
        }

        ui.Input.SetMousePosition(Inside);
        ui.Step();

        Assert.False(ui.EventSystem!.IsPointerOverGameObject());
    }

    [Fact]
    public void WithoutAnEventSystem_ThereIsNoneToAsk_AndNothingIsClicked()
    {
        using var bare = new UIScene(eventSystem: false);
        var button = bare.Button("Button");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        bare.Click(Inside);

        // The class's own scene has an event system, yet none may be current once the bare scene
        // is made.
        Assert.True(EventSystem.Current == null);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ATouch_IsOverUIByItsFingerIdFromTheFrameItBegins()
    {
        ui.Element<Image>("Panel");
        var seen = new List<(bool Finger, bool Other, bool Mouse)>();
        // Asks from within the frame's update, adding one entry a frame, so the first entry shows
        // whether a finger counts in the very frame it lands.
        new GameObject("UpdateProbe").AddComponent<UpdateProbe>().onUpdate = () =>
            seen.Add((ui.EventSystem!.IsPointerOverGameObject(4), ui.EventSystem.IsPointerOverGameObject(5), ui.EventSystem.IsPointerOverGameObject()));

        ui.Input.SetTouch(4, Inside);
        ui.Step();
        ui.Input.SetTouch(4, Outside);
        ui.Step();
        ui.Input.EndTouch(4);
        ui.Step();
        ui.Step();

        // Finger 4 is over the image just in the first frame, then moves off, lifts and is gone.
        // Finger 5 and the mouse stay false throughout.
        Assert.Equal([(true, false, false), (false, false, false), (false, false, false), (false, false, false)], seen);
    }

    [Fact]
    public void Hits_ListTheTopmostElementFirst()
    {
        var back = ui.Element<Image>("Back");
        var front = ui.Element<Image>("Front");
        var results = new List<Graphic>();

        // Queried without stepping a frame first. The later sibling is drawn on top and so comes
        // first.
        ui.EventSystem!.RaycastAll(Inside, results);

        Assert.Equal([front, back], results);
    }
}
