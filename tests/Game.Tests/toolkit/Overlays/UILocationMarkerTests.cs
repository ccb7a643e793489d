/*
 * Checks where UILocationMarker places itself on the screen, which distance it shows, and how
 * UILocationMarkers clones a template into a filled-in marker. The constructor sets up a main
 * camera at the origin looking along +Z and a local player, both of which a marker uses while it
 * updates. NewMarker wires up a marker with its child objects, and one host.Step then lets it
 * place itself. The expected positions belong to a screen of 540 by 960 pixels with a border of
 * 32.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Characters;

namespace Game.Tests.Toolkit.Overlays;

// The toolkit's Camera test folder shares the name; this is the engine's camera.
using Camera = Engine.Camera;

public sealed class UILocationMarkerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly Transform player;

    public UILocationMarkerTests()
    {
        // The tag is what lets Camera.Main find this camera.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        player = CharacterFixture.Player(setUp: static p => p.useCurrencyInventoryModule = false).Transform;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ATargetInView_SitsAtItsScreenPointAboveTheTarget_WithTheDistanceAndNoBorderIcon()
    {
        // The marker aims 2.4 units above its target, so a target at height -2.4 puts the aimed
        // point on the camera's axis.
        var marker = NewMarker(new Vector3(0, -2.4f, 10));
        host.Step();

        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(expected.X, marker.Transform.Position.X, 3);
        Assert.Equal(expected.Y, marker.Transform.Position.Y, 3);
        Assert.Equal(10, marker.Transform.Position.Z, 3);
        Assert.False(marker.baseIcon!.ActiveSelf);
        Assert.Equal("10m", marker.distance!.Value);
        Assert.True(marker.distanceMessage!.ActiveSelf);
    }

    [Theory]
    [InlineData(100f, 0f, 10f, 540 - 32, 480)]
    [InlineData(-100f, 0f, 10f, 32, 480)]
    [InlineData(0f, 100f, 10f, 270, 960 - 32)]
    [InlineData(0f, -100f, 10f, 270, 32)]
    public void ATargetOffScreen_IsClampedToTheBorder_WithTheBorderIconShown(float x, float y, float z, float expectedX, float expectedY)
    {
        // Subtracting 2.4 cancels the marker's lift, so the aimed point has exactly the height
        // given in the row.
        var marker = NewMarker(new Vector3(x, y - 2.4f, z));
        host.Step();

        Assert.Equal(expectedX, marker.Transform.Position.X, 3);
        Assert.Equal(expectedY, marker.Transform.Position.Y, 3);
        Assert.True(marker.baseIcon!.ActiveSelf);
    }

    [Fact]
    public void ATargetBehindTheCamera_StillGetsAClampedScreenPosition()
    {
        var marker = NewMarker(new Vector3(3, 0, -10));
        host.Step();

        var p = marker.Transform.Position;
        Assert.InRange(p.X, 32, 540 - 32);
        Assert.InRange(p.Y, 32, 960 - 32);
        // Depth keeps its negative sign, so only X and Y are brought inside the border.
        Assert.True(p.Z < 0);
    }

    [Theory]
    [InlineData(2.5f, "2m", false)]
    [InlineData(3.5f, "4m", false)]
    [InlineData(8f, "8m", false)]
    [InlineData(8.4f, "8m", true)]
    public void TheDistance_IsRoundedHalfToEven_AndTheFarMessageShowsPast8(float d, string text, bool far)
    {
        var marker = NewMarker(new Vector3(0, 0, 20));
        // Stands d units in front of the target at the same height. The distance runs to the
        // target itself: measured to the lifted point, 2.5 would become about 3.47 and show as 3m.
        player.Position = new Vector3(0, 0, 20 - d);
        host.Step();

        Assert.Equal(text, marker.distance!.Value);
        // The message depends on the unrounded distance: 8 and 8.4 both show as 8m, but only 8.4
        // is past the limit.
        Assert.Equal(far, marker.distanceMessage!.ActiveSelf);
    }

    [Fact]
    public void WithoutALocalPlayer_TheMarkerDoesNothing()
    {
        PlayerCharacter.localPlayer = null;
        var marker = NewMarker(new Vector3(100, 0, 10));
        // An arbitrary position that an update would overwrite, since this target is off screen
        // and would be clamped to the border.
        marker.Transform.Position = new Vector3(1, 2, 3);
        host.Step();

        Assert.Equal(new Vector3(1, 2, 3), marker.Transform.Position);
        Assert.Equal("", marker.distance!.Value);
    }

    [Fact]
    public void AddMarker_CopiesTheHiddenTemplateUnderTheMarkers_ActiveAtUnitScale_AndRefreshed()
    {
        var root = new GameObject("Markers");
        // Kept inactive until markerTemplate is assigned, so that the component wakes with its
        // template in place and can hide it.
        root.SetActive(false);
        var template = NewMarker(Vector3.Zero);
        template.Transform.SetParent(root.Transform, false);
        // A scale other than one shows that AddMarker resets the clone's scale instead of keeping
        // the template's.
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var markers = root.AddComponent<UILocationMarkers>();
        markers.markerTemplate = template;
        root.SetActive(true);
        Assert.False(template.GameObject.ActiveSelf);
        Assert.Same(markers, UILocationMarkers.instance);

        var target = new GameObject("Target").Transform;
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var marker = markers.AddMarker(target, "Deliver here", sprite, Color.Red)!;

        Assert.NotSame(template, marker);
        Assert.Same(root.Transform, marker.Transform.Parent);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Same(target, marker.target);
        // No frame has run since AddMarker, so the message, icon and colour must have been filled
        // in by the call itself.
        Assert.Equal("Deliver here", marker.message!.Value);
        Assert.Same(sprite, marker.icon!.Sprite);
        Assert.Equal(Color.Red, marker.background!.Color);
    }

    private static UILocationMarker NewMarker(Vector3 targetPosition)
    {
        var go = new GameObject("Marker");
        var marker = go.AddComponent<UILocationMarker>();
        marker.target = new GameObject("Target").Transform;
        marker.target.Position = targetPosition;
        marker.baseIcon = Child(go, "Base");
        marker.distanceMessage = Child(go, "Far");
        marker.message = Child(go, "Message").AddComponent<Text>();
        marker.distance = Child(go, "Distance").AddComponent<Text>();
        marker.icon = Child(go, "Icon").AddComponent<Image>();
        marker.background = Child(go, "Background").AddComponent<Image>();
        return marker;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
