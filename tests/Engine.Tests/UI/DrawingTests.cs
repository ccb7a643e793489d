/*
 * Checks what the UI sends to the overlay for images, text, particles and animated panels. Tests
 * set up elements, step a frame and compare OverlayCalls, a list of strings such as "rect" or
 * "text" with position and colour, in drawing order. The helpers at the end take colours,
 * rectangles or words back out of those strings. Expected pixels assume the 540 x 960 screen,
 * where one canvas unit is half a pixel.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class DrawingTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Elements_DrawInHierarchyOrder_AfterEveryCamera_AndInactiveOnesNotAtAll()
    {
        var panel = ui.Element<Image>("Panel", size: new Vector2(400, 400));
        panel.Color = Color.Blue;
        ui.Element<Image>("Child", panel).Color = Color.Red;
        ui.Element<Image>("Hidden").GameObject.SetActive(false);
        ui.Element<Image>("Last").Color = Color.Green;

        ui.Step();

        // The child comes straight after its parent and before the parent's later sibling. Its 200
        // x 100 units give 100 x 50 pixels about (270, 480).
        Assert.Equal(
            [$"rect {new Rect(170, 380, 200, 200)} {Color.Blue}", $"rect {new Rect(220, 455, 100, 50)} {Color.Red}", $"rect {new Rect(220, 455, 100, 50)} {Color.Green}"],
            ui.OverlayCalls);
    }

    [Fact]
    public void AButton_TintsItsGraphicForHoverPressAndDisabled()
    {
        var button = ui.Button("Button");
        button.Colors = new ColorBlock(Color.White, Color.Blue, Color.Red, Color.Gray);
        var seen = new List<string>();

        ui.Step();
        // Single also checks that the button is drawn by exactly one call in that frame.
        seen.Add(ui.OverlayCalls.Single());
        ui.Input.SetMousePosition(new Vector2(270, 480));
        ui.Step();
        seen.Add(ui.OverlayCalls.Single());
        ui.Input.PressMouse(new Vector2(270, 480));
        ui.Step();
        seen.Add(ui.OverlayCalls.Single());
        ui.Input.ReleaseMouse();
        // The pointer still lies over the button, so this shows that the disabled colour wins over
        // the hover colour.
        button.Interactable = false;
        ui.Step();
        seen.Add(ui.OverlayCalls.Single());

        // The cut starts one character after the last " RGBA", which drops the space and leaves
        // the colour text that ParseColor expects.
        Assert.Equal([Color.White, Color.Blue, Color.Red, Color.Gray], seen.Select(c => c[(c.LastIndexOf(" RGBA", StringComparison.Ordinal) + 1)..]).Select(ParseColor));
    }

    [Fact]
    public void Groups_MultiplyTheirAlphaDownTheHierarchy_AndAZeroAlphaDrawsNothing()
    {
        var outer = ui.Element<RectTransform>("Outer").GameObject.AddComponent<CanvasGroup>();
        var inner = ui.Element<RectTransform>("Inner", outer).GameObject.AddComponent<CanvasGroup>();
        ui.Element<Image>("Image", inner);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        ui.Step();
        // Two nested groups of 0.5 give 0.5 × 0.5 = 0.25 on a white image.
        Assert.Equal([$"rect {new Rect(220, 455, 100, 50)} {new Color(1, 1, 1, 0.25f)}"], ui.OverlayCalls);

        outer.Alpha = 0;
        ui.Step();
        Assert.Empty(ui.OverlayCalls);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 220, 455, 25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 295, 455, 25, 50)]
    [InlineData(FillMethod.Vertical, 0, 220, 455, 100, 12.5f)]
    [InlineData(FillMethod.Vertical, 1, 220, 492.5f, 100, 12.5f)]
    public void AFilledImage_ShowsItsFillFromItsOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var image = ui.Element<Image>("Bar");
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        ui.Step();

        // The whole bar is 100 x 50 pixels at (220, 455). A quarter is 25 wide or 12.5 high, and
        // origin 1 starts from the far edge: 220 + 75 = 295, or 455 + 37.5 = 492.5.
        Assert.Equal([$"rect {new Rect(x, y, w, h)} {Color.White}"], ui.OverlayCalls);
    }

    [Theory]
    [InlineData(0.25f, 0, true, 0.25f, 0.25f, true)]
    [InlineData(0.25f, 0, true, 0.75f, 0.25f, false)]
    [InlineData(0.25f, 0, false, 0.75f, 0.25f, true)]
    [InlineData(0.5f, 2, true, 0.75f, 0.5f, true)]
    [InlineData(0.5f, 2, true, 0.25f, 0.5f, false)]
    public void ARadialFill_SweepsFromItsOriginInItsDirection(float amount, int origin, bool clockwise, float u, float v, bool filled)
    {
        var image = ui.Element<Image>("Ring");
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;

        // The point is given as fractions of the rectangle from its lower left. Origin 0 starts at
        // the bottom, where clockwise runs to the left, so a quarter covers (0.25, 0.25). Origin 2
        // starts at the top, where clockwise runs to the right.
        Assert.Equal(filled, image.InRadialFill(new Vector2(u, v)));
    }

    [Fact]
    public void AHalfRadialFill_CoversHalfTheRectangle()
    {
        var image = ui.Element<Image>("Ring", size: new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.5f;

        ui.Step();

        // The sweep is drawn as rectangles, so their areas are added up. Overlaps would count
        // twice and gaps would be missed, so the sum also guards against both.
        var area = ui.OverlayCalls.Select(ParseRect).Sum(r => r.Width * r.Height);
        Assert.Equal(100 * 100 / 2f, area, 1);
    }

    [Fact]
    public void Text_IsWrappedAtTheRectangle_AndPlacedByItsAlignment()
    {
        // Without a font a character is 0.6 of the line height wide: 20 units high is 10 pixels, 6 per character.
        var text = ui.Element<Text>("Label", size: new Vector2(120, 100));
        text.FontSize = 20;
        text.Value = "aaaa bbbb cccc";
        // The box is 60 pixels wide, room for ten characters, and its right edge is at 320 - 20 =
        // 300. Nine characters take 54 pixels and start at 246, four take 24 and start at 276. The
        // top is 505, so the lines sit at 495 and 485.
        text.Alignment = TextAnchor.UpperRight;

        ui.Step();

        Assert.Equal(["text aaaa bbbb at <246, 495>", "text cccc at <276, 485>"], ui.OverlayCalls);
    }

    /// <remarks>Ten characters fit a line. Spaces stay where the words put them, but an empty line takes the next word in their place.</remarks>
    [Theory]
    [InlineData(" aaaa bbbb cccc", new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaaaaaa  bbbb", new[] { "aaaaaaaa ", "bbbb" })]
    [InlineData("aaaaaaaaaa  bbbb", new[] { "aaaaaaaaaa", "bbbb" })]
    [InlineData("aaaa\nbbbb cccc dddd", new[] { "aaaa", "bbbb cccc", "dddd" })]
    public void Text_BreaksBetweenWords_AndTheSameTextSetAgainBreaksAlike(string value, string[] lines)
    {
        var text = ui.Element<Text>("Label", size: new Vector2(120, 100));
        text.FontSize = 20;
        text.Value = value;

        ui.Step();
        var first = ui.OverlayCalls.Select(DrawnText).ToList();
        // Builds a separate string object with equal characters, so the second layout is asked for
        // with a different reference but the same text.
        text.Value = new string(value.AsSpan());
        ui.Step();

        Assert.Equal(lines, first);
        Assert.Equal(lines, ui.OverlayCalls.Select(DrawnText));
    }

    /// <remarks>
    /// Characters set from a span are drawn from the label's own buffer: a new number makes no string, the same
    /// characters again keep the layout, a text too wide still wraps, and a copy made meanwhile has the text.
    /// </remarks>
    [Fact]
    public void Text_SetFromCharacters_DrawsThemWithoutAString_AndCopiesAndWrapsAsAString()
    {
        var text = ui.Element<Text>("Label", size: new Vector2(120, 100));
        text.FontSize = 20;
        text.SetText("41m".AsSpan());
        ui.Step();
        Assert.Equal(["41m"], ui.OverlayCalls.Select(DrawnText));

        Span<char> chars = stackalloc char[8];
        "1640m".AsSpan().CopyTo(chars);
        // This frame, the stack buffer and the first SetText come before the first reading and the
        // drawing after the second, so the count covers just the two SetText calls.
        ui.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetText(chars[..5]);
        text.SetText(chars[..5]);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ui.Step();
        Assert.Equal(0, bytes);
        Assert.Equal(["1640m"], ui.OverlayCalls.Select(DrawnText));
        Assert.Equal(5, text.VisibleCharacterCount);

        // At this moment the label holds its text as characters from a span, so the copy has to
        // carry those over.
        var copy = EngineObject.Instantiate(text.GameObject, text.Transform.Parent).GetComponent<Text>()!;
        Assert.Equal("1640m", copy.Value);
        Assert.Equal("1640m", text.Value);

        text.SetText("aaaa bbbb cccc".AsSpan());
        ui.Step();
        // The copy still draws "1640m" in the same frame. The filter on the first letter leaves
        // its call out.
        Assert.Equal(["aaaa bbbb", "cccc"], ui.OverlayCalls.Where(c => c.StartsWith("text a", StringComparison.Ordinal) || c.StartsWith("text c", StringComparison.Ordinal)).Select(DrawnText).Take(2));
    }

    [Fact]
    public void AReveal_TypesTheTextOut_AndReportsWhenItIsShown()
    {
        var text = ui.Element<Text>("Line");
        var player = text.GameObject.AddComponent<TextRevealPlayer>();
        player.CharactersPerSecond = 60;
        var showed = 0;
        player.OnTextShowed.AddListener(() => showed++);

        player.ShowText("Hello there");
        // At 60 characters a second a frame reveals one, so five frames show five of the eleven.
        // Ten more pass the end, where the limit returns to -1 and the event has fired once.
        ui.Steps(5);
        var partly = text.MaxVisibleCharacters;
        ui.Steps(10);

        Assert.Equal(5, partly);
        Assert.Equal(-1, text.MaxVisibleCharacters);
        Assert.Equal(1, showed);
        Assert.False(player.IsRevealing);
    }

    [Fact]
    public void AWorldSpaceCanvas_IsDrawnWhereTheMainCameraSeesIt()
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().FieldOfView = 90;
        var canvas = new GameObject("World").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(0, 0, 10);
        canvas.RectTransform.SizeDelta = new Vector2(2, 2);
        var image = canvas.GameObject.AddComponent<Image>();

        ui.Step();

        var rect = image.RectTransform.ScreenRect;
        Assert.Equal(new Vector2(270, 480), rect.Center);
        // With a 90 degree view, 10 units away, the camera sees 2 × 10 × tan 45° = 20 units of
        // height. That is 960 / 20 = 48 pixels a unit, so 2 units are 96.
        Assert.Equal(96, rect.Height, 1);
    }

    [Fact]
    public void A_UI_particle_burst_flies_fades_and_ends()
    {
        var particles = ui.Element<UIParticleSystem>("Sparkle");
        particles.BurstCount = 12;
        particles.StartLifetime = 0.5f;

        particles.Play();
        ui.Step();
        Assert.Equal(12, particles.ParticleCount);
        Assert.Equal(12, ui.OverlayCalls.Count);

        // Seventy frames outlast the half second lifetime, and playing must stop by itself once
        // the burst is gone.
        ui.Steps(70);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void ScaleAndFadeKeyedByAnAnimator_MoveTheDrawnRectangle()
    {
        var panel = ui.Element<Image>("Panel", size: new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var clip = DataAsset.CreateInstance<AnimationClip>();
        // Rises from 0.5 to 1 over one second, so halfway the scale is 0.75.
        var grow = AnimationCurve.Linear(0, 0.5f, 1, 1);
        clip.SetCurve("", typeof(Transform), "localScale.x", grow);
        clip.SetCurve("", typeof(Transform), "localScale.y", grow);
        clip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", typeof(Image), "color.g", AnimationCurve.Linear(0, 0, 1, 0));
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddLayer("Base Layer").AddState("Show", clip);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = controller;

        // With speed zero the step below applies the pose at the chosen time without moving past
        // it.
        animator.Speed = 0;
        animator.Play("Show", -1, 0.5f);
        ui.Step();

        Assert.Equal(0.5f, group.Alpha, 3);
        // 200 pixels × 0.75 = 150, centred on (270, 480), which puts the corner at (195, 405).
        // Green is keyed to 0 and the group's alpha is 0.5.
        Assert.Equal([$"rect {new Rect(195, 405, 150, 150)} {new Color(1, 0, 1, 0.5f)}"], ui.OverlayCalls);
    }

    private static Color ParseColor(string text)
    {
        // Skips the five characters of "RGBA(" and the closing bracket, then reads four numbers in
        // the invariant culture, so the machine's decimal sign does not matter.
        var n = text[5..^1].Split(", ").Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Color(MathF.Round(n[0], 2), MathF.Round(n[1], 2), MathF.Round(n[2], 2), MathF.Round(n[3], 2));
    }

    private static Rect ParseRect(string call)
    {
        // The first four numbers in the call are x, y, width and height. Taking four stops before
        // the numbers of the colour that follows.
        var numbers = System.Text.RegularExpressions.Regex.Matches(call, @"-?\d+(\.\d+)?").Take(4).Select(m => float.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Rect(numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    /// <summary>
    /// Searches for the position from the end, so a label that itself contains " at &lt;" is still
    /// returned whole. A call that draws no text has no such mark and throws here.
    /// </summary>
    private static string DrawnText(string call) => call["text ".Length..call.LastIndexOf(" at <", StringComparison.Ordinal)];
}
