/*
 * Checks how a canvas and its rectangles turn layout units into screen pixels. A test sets
 * anchors, pivot, size and position, or changes the screen, and compares ScreenRect with pixels
 * worked out by hand. Unless a test changes it, the screen is 540 x 960 and the canvas 1080 x 1920
 * units, so one unit is half a pixel. Some tests force a canvas update or step a frame before
 * reading, others read straight after a change.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasLayoutTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void ScaleWithScreenSize_MatchesWidthHeightOrTheirBlendInLogSpace(int width, int height, float match, float expected)
    {
        // On 1080 x 960 the width ratio is 1 and the height ratio 0.5. A match of 0.5 averages
        // their logarithms: 2^((0 - 1) / 2) = 0.7071, where a plain average would give 0.75.
        Screen.SetResolution(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(width, height) / expected, ui.Canvas.RectTransform.Size);
        Assert.Equal(new Rect(0, 0, width, height), ui.Canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void ConstantPixelSize_UsesItsFactorOnAnyScreen()
    {
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.Canvas.ScaleFactor = 2;
        var box = ui.Element<RectTransform>("Box", size: new Vector2(50, 50));
        Canvas.ForceUpdateCanvases();

        // 540 x 960 pixels at factor 2 are 270 x 480 units, and the 50 unit box becomes 100 pixels
        // about the centre (270, 480).
        Assert.Equal(new Vector2(270, 480), ui.Canvas.RectTransform.Size);
        Assert.Equal(new Rect(220, 430, 100, 100), box.ScreenRect);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> screen pixels (canvas 1080 x 1920 on 540 x 960)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 220, 455, 100, 50)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 100, -200, 270, 355, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -40, 0, 0, 10, 10, 520, 940)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 100, -20, -20, 480, 900, 50, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 60, 40, 20, 20, 10, 50, 30)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 200, 0, 0, 0, 860, 540, 100)]
    public void Rectangles_AreLaidOutByAnchorsPivotSizeAndPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float w, float h, float x, float y,
        float px, float py, float pw, float ph)
    {
        var rect = ui.Element<RectTransform>("Box");
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);

        // In the second row, (100, -200) units move the centre by (50, -100) pixels to (320, 380),
        // and half of 100 x 50 is taken off to reach (270, 355). In the stretched row the size is
        // added to the anchored span: 1080 - 40 = 1040 units, or 520 pixels.
        Assert.Equal(new Rect(px, py, pw, ph), rect.ScreenRect);
        Assert.Equal(pw * 2, rect.Rect.Width, 3);
        // The local rectangle is measured from the pivot in units, so its left edge lies at minus
        // pivot times width.
        Assert.Equal(-pivotX * pw * 2, rect.Rect.X, 3);
    }

    [Fact]
    public void AChild_FollowsItsParentsSizeAndPivot()
    {
        var panel = ui.Element<RectTransform>("Panel", size: new Vector2(400, 400));
        var bar = ui.Element<RectTransform>("Bar", panel);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 40);

        Assert.Equal(new Rect(170, 380, 200, 20), bar.ScreenRect);

        // The bar stretches across the panel's width, so 800 units give 400 pixels starting at 270
        // - 200 = 70. No update is forced here: the next read must already reflect the new size.
        panel.SizeDelta = new Vector2(800, 400);

        Assert.Equal(new Rect(70, 380, 400, 20), bar.ScreenRect);
    }

    [Fact]
    public void WorldPositionsUnderAScreenCanvas_ArePixels_AndMovesThroughTheTransformAreKept()
    {
        var knob = ui.Element<RectTransform>("Knob");

        Assert.Equal(new Vector3(270, 480, 0), knob.Transform.Position);

        knob.Transform.Position = new Vector3(100, 200, 0);
        Canvas.ForceUpdateCanvases();

        // The move from (270, 480) to (100, 200) is (-170, -280) pixels, doubled into units. It
        // has to survive the forced layout above.
        Assert.Equal(new Vector2(-340, -560), knob.AnchoredPosition);
        Assert.Equal(new Vector2(100, 200), knob.ScreenRect.Center);

        knob.Transform.LocalPosition = new Vector3(200, 0, 0);

        Assert.Equal(new Vector2(200, 0), knob.AnchoredPosition);
    }

    [Fact]
    public void AResizedScreen_LaysTheCanvasOutAgainInTheNextFrame()
    {
        var corner = ui.Element<RectTransform>("Corner", size: new Vector2(100, 100));
        // Anchors and pivot at the top right corner pin the element there: 540 - 50 = 490 and 960
        // - 50 = 910 before the resize.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        ui.Step();
        Assert.Equal(new Rect(490, 910, 50, 50), corner.ScreenRect);

        Screen.SetResolution(1080, 1920);
        ui.Step();

        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Rect(980, 1820, 100, 100), corner.ScreenRect);
    }

    [Fact]
    public void ScaleOfAnElement_ShrinksItAndItsChildrenAboutItsPivot()
    {
        var panel = ui.Element<RectTransform>("Panel", size: new Vector2(400, 400));
        var child = ui.Element<RectTransform>("Child", panel, new Vector2(100, 0), new Vector2(100, 100));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        Assert.Equal(new Rect(220, 430, 100, 100), panel.ScreenRect);
        // The child's scale is 0.5 from the canvas times 0.5 from the panel. Its offset of 100
        // units becomes 25 pixels, so its centre is at 295 and its left edge at 295 - 12.5 =
        // 282.5.
        Assert.Equal(new Rect(282.5f, 467.5f, 25, 25), child.ScreenRect);
    }

    [Fact]
    public void ACopy_KeepsItsLayoutUnderANewParent()
    {
        var panel = ui.Element<RectTransform>("Panel", size: new Vector2(400, 400));
        var item = ui.Element<RectTransform>("Item", panel, new Vector2(50, 60), new Vector2(100, 100));

        var copy = EngineObject.Instantiate(item.GameObject, panel.Transform, false).GetComponent<RectTransform>()!;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(50, 60), copy.AnchoredPosition);
        // The copy hangs under the same panel as the item, so equal anchored positions must also
        // give equal pixels.
        Assert.Equal(item.ScreenRect, copy.ScreenRect);
    }
}
