using Engine;

namespace Coaster.Content;

/// <summary>
/// A development scene of the SDK: loading it starts the loopback web-services host and then the SDK core, whose start
/// the log shows, and it shows a picture downloaded through the asset service (from its cache on the next launch).
/// </summary>
public static class SdkScene
{
    public const string Name = "sdk";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(canvas.Transform, false);
        var rect = picture.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(256, 192);
        picture.AddComponent<Image>();
        picture.AddComponent<CachedPicture>();
    }
}
