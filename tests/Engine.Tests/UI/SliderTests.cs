/*
 * Checks Slider's clamping, notifications, fill layout and pointer input in a headless UIScene.
 * The constructor builds a slider with a maximum of 10 and records raised values in changes, so a
 * test can assert both the final value and what listeners heard. xUnit makes a new instance per
 * test, so the list starts empty.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UIScene ui = new();
    private readonly Slider slider;
    private readonly List<float> changes = [];

    public SliderTests()
    {
        slider = ui.Element<Image>("Slider", size: new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.OnValueChanged.AddListener(changes.Add);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// NaN must land on the minimum, and whole numbers round to the nearest: 3.6 gives 4, 3.4 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 5f)]
    [InlineData(15f, false, 10f)]
    [InlineData(-3f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    [InlineData(float.PositiveInfinity, false, 10f)]
    [InlineData(3.6f, true, 4f)]
    [InlineData(3.4f, true, 3f)]
    public void TheValue_IsClampedToTheRange(float set, bool whole, float expected)
    {
        slider.WholeNumbers = whole;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void OnValueChanged_IsRaisedOnly_WhenTheValueChanges()
    {
        slider.Value = 4;
        slider.Value = 4;
        slider.Value = 12;
        // Both 12 and 20 clamp to 10, so this second assignment changes nothing and stays silent.
        slider.Value = 20;
        slider.SetValueWithoutNotify(2);

        Assert.Equal([4f, 10f], changes);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void ANarrowerRange_ClampsTheValue_AndTellsTheListeners()
    {
        slider.Value = 8;
        slider.MaxValue = 5;

        Assert.Equal(5f, slider.Value);
        Assert.Equal([8f, 5f], changes);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void TheFill_StretchesToTheValue()
    {
        var area = ui.Element<RectTransform>("Fill Area", slider);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var fill = ui.Element<Image>("Fill", area);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        slider.FillRect = fill.RectTransform;

        slider.Value = 2.5f;

        Assert.Equal(new Vector2(0.25f, 1), fill.RectTransform.AnchorMax);
        // At half a pixel per unit the slider is 200 by 20 pixels, centred at (270, 480); a
        // quarter of its width is 50.
        Assert.Equal(new Rect(170, 470, 50, 20), fill.RectTransform.ScreenRect);
    }

    [Fact]
    public void PressingAndDragging_SetsTheValueFromThePointer()
    {
        // The slider spans pixels 170 to 370.
        ui.Input.PressMouse(new Vector2(220, 480));
        ui.Step();
        // Pixel 220 is 50 of 200 pixels in, so 2.5; the later drag to 900 is past the right end
        // and clamps to 10.
        var pressed = slider.Value;
        ui.Input.SetMousePosition(new Vector2(900, 480));
        ui.Step();
        ui.Input.ReleaseMouse();
        ui.Step();

        Assert.Equal(2.5f, pressed, 4);
        Assert.Equal(10f, slider.Value);
    }
}
