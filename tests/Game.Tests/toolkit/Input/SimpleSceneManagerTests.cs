/*
 * Checks how SimpleSceneManager switches between scene roots, flies the camera over and reports
 * the change. The constructor builds two active roots, each with its own camera, and registers
 * them as menu and shop without stepping, so a test can still change settings before the first
 * frame loads the initial scene. After that step, tests call SetScene and look at the roots, the
 * cameras and the shared events list, whose order shows the sequence of hiding, showing, raising
 * and calling back.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

using Camera = Engine.Camera;

public sealed class SimpleSceneManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> events = [];
    private readonly SimpleSceneManager manager;
    private readonly GameObject menu;
    private readonly GameObject shop;
    private readonly Camera menuCamera;
    private readonly Camera shopCamera;

    public SimpleSceneManagerTests()
    {
        (menu, menuCamera) = Root("Menu", new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0));
        (shop, shopCamera) = Root("Shop", new Vector3(30, 2, 0), Rotations.Euler(0, 90, 0));
        manager = new GameObject("Scenes").AddComponent<SimpleSceneManager>();
        manager.initialSceneID = "menu";
        manager.scenes.Add(new SimpleSceneManager.Scene { id = "menu", scene = menu });
        manager.scenes.Add(new SimpleSceneManager.Scene { id = "shop", scene = shop });
        manager.onLoadScene += id => events.Add("loaded " + id);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstFrame_LoadsTheInitialScene_WithoutACameraFlight()
    {
        host.Step();

        Assert.True(menu.ActiveSelf);
        // Both roots start active, so this one is off only because loading the menu switched it
        // off.
        Assert.False(shop.ActiveSelf);
        Assert.Equal(["loaded menu"], events);
        Assert.Equal("menu", manager.lastLoadedScene!.id);
        Assert.Equal(new Vector3(0, 5, -10), menuCamera.Transform.Position);
    }

    [Fact]
    public void SetScene_SwitchesTheRoots_FliesTheNewCameraInFromTheOld_ThenRaisesAndCallsBack()
    {
        host.Step();

        // The callback reads lastLoadedScene while SetScene is still running and sees the menu; it
        // becomes the shop only by the time the call returns. A callback can therefore still tell
        // which scene was left.
        manager.SetScene("shop", () => events.Add("callback, last " + manager.lastLoadedScene!.id));

        Assert.False(menu.ActiveSelf);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(["loaded menu", "loaded shop", "callback, last menu"], events);
        Assert.Equal("shop", manager.lastLoadedScene!.id);
        // No frame has passed since the switch: the shop's camera has been put at the menu
        // camera's position, where the flight starts.
        Assert.Equal(new Vector3(0, 5, -10), shopCamera.Transform.Position);

        host.Step(0.25);
        // Halfway between the two poses: (0 + 30) / 2 = 15, (5 + 2) / 2 = 3.5 and (-10 + 0) / 2 =
        // -5.
        Assert.True(Vector3.Distance(new Vector3(15, 3.5f, -5), shopCamera.Transform.Position) < 1e-3f);

        // Brings the time since the switch to 1 second, by which the flight is over; the exact
        // comparison then needs the camera to land on its own pose, not merely near it.
        host.StepFrames(3, 0.25);
        Assert.Equal(new Vector3(30, 2, 0), shopCamera.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), shopCamera.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void SetScene_OfTheSceneAlreadyLoaded_FliesItsCameraFromItselfToItself()
    {
        host.Step();

        manager.SetScene("menu");
        host.StepFrames(3);

        Assert.True(menu.ActiveSelf);
        Assert.Equal(new Vector3(0, 5, -10), menuCamera.Transform.Position);
        // Loading the current scene again is not skipped: the event is raised a second time.
        Assert.Equal(["loaded menu", "loaded menu"], events);
    }

    [Fact]
    public void WithoutCameraTransitions_TheNewCameraKeepsItsPose()
    {
        manager.useCameraTransitions = false;
        host.Step();

        manager.SetScene("shop");

        // Checked without a step, since a flight would have put the camera at the menu's (0, 5,
        // -10) at once.
        Assert.Equal(new Vector3(30, 2, 0), shopCamera.Transform.Position);
    }

    [Fact]
    public void SetScene_OfAnUnknownId_SwitchesEveryRootOff_ForgetsTheLastScene_AndRaisesNothing()
    {
        host.Step();
        var called = false;

        // An unknown id still clears the old scene before the lookup comes to nothing, so the
        // outcome is no scene at all rather than the previous one kept.
        manager.SetScene("credits", () => called = true);

        Assert.False(menu.ActiveSelf);
        Assert.False(shop.ActiveSelf);
        Assert.Null(manager.lastLoadedScene);
        Assert.False(called);
        Assert.Equal(["loaded menu"], events);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"credits\"", StringComparison.Ordinal));
    }

    [Fact]
    public void HideAllScenes_SwitchesEveryRootOff()
    {
        host.Step();

        manager.HideAllScenes();

        Assert.False(menu.ActiveSelf);
        Assert.False(shop.ActiveSelf);
    }

    [Fact]
    public void WithoutAnInitialScene_NothingChangesOnTheFirstFrame()
    {
        // Has to be set before the first step, as that is when the initial scene would load.
        manager.useInitialScene = false;

        host.Step();

        Assert.True(menu.ActiveSelf);
        Assert.True(shop.ActiveSelf);
        Assert.Empty(events);
    }

    [Fact]
    public void SetScene_HidesTheOldEntrysScreen_AndShowsTheNewOnesBeforeRaising()
    {
        var menuScreen = new GameObject("Menu Screen").AddComponent<RecordingScreen>();
        var shopScreen = new GameObject("Shop Screen").AddComponent<RecordingScreen>();
        menuScreen.events = events;
        shopScreen.events = events;
        manager.scenes[0].uiScreen = menuScreen;
        manager.scenes[1].uiScreen = shopScreen;
        host.Step();
        // Drops what the first frame logged, so that only the two calls below are compared.
        events.Clear();

        manager.SetScene("shop");
        // No entry matches, so the shop's screen is hidden and nothing is shown or raised after
        // it.
        manager.SetScene("nowhere");

        Assert.Equal(["Menu Screen hide", "Shop Screen show", "loaded shop", "Shop Screen hide"], events);
    }

    /// <summary>
    /// Logs to the same list as the manager's event, which puts screen calls and loads in one
    /// order. The list is null until a test assigns it, and calls before that go unrecorded.
    /// </summary>
    private sealed class RecordingScreen : UIBaseScreen
    {
        public List<string>? events;

        public override void Show()
        {
            events?.Add(Name + " show");
            base.Show();
        }

        public override void Hide()
        {
            events?.Add(Name + " hide");
            base.Hide();
        }
    }

    /// <summary>
    /// Builds a root whose camera sits two levels down, under a rig, so the manager has to find it
    /// deeper than among the root's direct children.
    /// </summary>
    private static (GameObject Root, Camera Camera) Root(string name, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var root = new GameObject(name);
        var holder = new GameObject(name + " Rig");
        holder.Transform.SetParent(root.Transform, false);
        var cam = new GameObject(name + " Camera");
        cam.Transform.SetParent(holder.Transform, false);
        cam.Transform.SetPositionAndRotation(cameraPosition, cameraRotation);
        return (root, cam.AddComponent<Camera>());
    }
}
