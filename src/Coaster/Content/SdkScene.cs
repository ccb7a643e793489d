using Engine;

namespace Coaster.Content;

/// <summary>A development scene with nothing in it but a camera: loading it starts the SDK core, whose start the log shows.</summary>
public static class SdkScene
{
    public const string Name = "sdk";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);
        new GameObject("Cross-promotion").AddComponent<Sdk.CrossPromoReadyLog>();
    }
}
