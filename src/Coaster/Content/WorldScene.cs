using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The world development scene: a player of primitives on a lawn walks by the on-screen joystick (drag anywhere),
/// swinging its hands and feet with its speed, waves now and then and walks on, thinks a series of lines in its
/// bubble, and freezes on F.
/// </summary>
public static class WorldScene
{
    public const string Name = "world";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.FieldOfView = 50;
        cameraObject.Transform.Position = new Vector3(0, 7f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 0.5f));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50, -30, 0);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.35f, 0.6f, 0.3f)) { Name = "Lawn" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(10, 0.2f, 10);
        floor.Center = new Vector3(0, -0.1f, 0);

        var player = PlayerTemplate.Build(Joystick(), new Vector3(0, 0.02f, 0));
        new GameObject("World Demo").AddComponent<WorldDemo>().player = player;
        _ = scene;
    }

    // A drag joystick over the whole screen: its base appears where the drag begins.
    internal static SimpleUIJoystick Joystick()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var root = Rect("Joystick Base", canvas.Transform, 360);
        var area = Rect("Joystick Area", root.Transform, 360);
        area.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.25f);
        var handle = Rect("Joystick Knob", root.Transform, 140);
        handle.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);
        handle.Transform.SetParent(area.Transform, false);
        var joystick = new GameObject("Joystick").AddComponent<SimpleUIJoystick>();
        joystick.root = root;
        joystick.area = area;
        joystick.handle = handle;
        return joystick;
    }

    internal static RectTransform Rect(string name, Transform parent, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        return rect;
    }
}
