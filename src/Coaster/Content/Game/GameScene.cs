using System.Numerics;
using Engine;
using Tolm.Ads;
using Tolm.Geometry;

namespace Coaster.Content;

/// <summary>
/// The game's world: physics, ground, the levels with their segments and scenery, the track builder with its rails,
/// the ruler, the distance flag, the follow camera with its presets, the lights, and the coaster with its
/// passengers, effects and crash manager (<see cref="GameContent"/>).
/// </summary>
/// <remarks>
/// Objects that the level manager reaches at wake (the builder and the coaster manager) are activated before it.
/// </remarks>
public static class GameScene
{
    public const string Name = "game";

    public const float FixedStep = 0.02f;

    /// <summary>Behind the longest track's station (four downhills).</summary>
    public const float TrackFrom = -175f;

    /// <summary>The far end of the landing lane, well past the farthest target.</summary>
    public const float LaneTo = 160f;

    public const float GroundThickness = 4f;

    public const string FlagName = "Distance Flag";

    public static IReadOnlyList<string> PresetIds { get; } = ["menu", "riding", "passengers"];

    public static void Build(Scene scene)
    {
        _ = scene;
        Time.FixedDeltaTime = FixedStep;
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        GameLayers.Apply();
        GameEngine.RequireCurrent().Module<RenderModule>().AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rotations.Euler(50, -35, 0);
        sun.Intensity = 0.95f;
        GameData.Databases();
        GameData.Player();
        var levels = GameLevels.Build(Ground());
        var rails = Rails();
        var builder = TrackScene.Builder(rails, levels[0]);
        var manager = TrackScene.Manager(builder, m =>
        {
            m.trackLengthUpgrade = GameData.TrackLength();
            m.numPassengersUpgrade = GameData.Passengers();
            m.incomeUpgrade = GameData.Income();
        });
        Ruler();
        var flag = Flag();
        Camera(builder);

        var levelObject = new GameObject("Levels");
        levelObject.SetActive(false);
        levelObject.AddComponent<LevelManager>().levels = levels;
        levelObject.SetActive(true);
        GameContent.Build(flag);
        GameScreens.Build(manager, EngineObject.FindObjectsOfType<Rollercoaster>().Single());
        GameSoundCues.Manager();
        new GameObject("Game Manager").AddComponent<GameManager>();
        new GameObject("Auto Click Rider").AddComponent<AutoClickRider>();
        Sdk();
    }

    private static Material Ground()
    {
        var length = LaneTo - TrackFrom + 40;
        var size = new Vector3(400, GroundThickness, length);
        var ground = TrackScene.Shape("Ground", new ProceduralCubeMesh().BuildMesh(Vector3.Zero, size, (1, 4)), new Material(new Color(0.4f, 0.62f, 0.33f)) { Name = "Ground" });
        ground.Layer = GameLayers.Wounding;
        ground.Transform.Position = new Vector3(0, -GroundThickness / 2, (LaneTo + TrackFrom) / 2);
        ground.AddComponent<BoxCollider>().Size = size;
        return ground.GetComponent<MeshRenderer>()!.SharedMaterial!;
    }

    private static SplineMeshGenerator Rails()
    {
        var rails = new GameObject("Rails").AddComponent<SplineMeshGenerator>();
        rails.railMaterial = new Material(new Color(0.82f, 0.83f, 0.86f)) { Name = "Rail" };
        rails.spacerMaterial = new Material(Color.White) { Name = "Coaster Spacer" };
        rails.poleMaterial = new Material(Color.White) { Name = "Coaster Pole" };
        rails.railRadius = 0.1f;
        rails.spacerSpacing = 1.5f;
        rails.poleRadius = 0.14f;
        rails.poleSpacing = 4.5f;
        rails.groundHeight = 0f;
        return rails;
    }

    /// <summary>Marks every 10 m lying flat on the ground beside the landing lane, read from behind the track.</summary>
    private static void Ruler() => TrackScene.Ruler(new Vector3(7.5f, 0, 0), 16, mark =>
    {
        mark.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        mark.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        mark.CharacterSize = 2.5f;
        mark.FaceCamera = false;
    });

    /// <summary>The landing marker: a pole, its cloth and the distance it reads; hidden until a ride settles.</summary>
    private static GameObject Flag()
    {
        var flag = new GameObject(FlagName);
        TrackScene.Piece(flag.Transform, "Flag Pole", new Vector3(0, 2, 0), new Vector3(0.12f, 4, 0.12f), new Color(0.9f, 0.9f, 0.9f));
        TrackScene.Piece(flag.Transform, "Flag Cloth", new Vector3(0.8f, 3.4f, 0), new Vector3(1.5f, 1f, 0.04f), new Color(0.95f, 0.2f, 0.15f));
        var text = new GameObject("Flag Distance").AddComponent<TextMesh>();
        text.Transform.SetParent(flag.Transform, false);
        text.Transform.LocalPosition = new Vector3(0, 4.8f, 0);
        text.CharacterSize = 1.5f;
        text.Color = Color.White;
        text.Anchor = TextAnchor.MiddleCenter;
        text.FaceCamera = true;
        text.Text = "0m";
        flag.SetActive(false);
        return flag;
    }

    /// <summary>
    /// Brings up the SDK: the cross-promotion server on the loopback services (before the core's first touch reads
    /// its address), the facade, the ad controller wired to it, the countdown before an interstitial and the game
    /// seconds. The first launch shows the consent popup.
    /// </summary>
    private static void Sdk()
    {
        Coaster.Sdk.CrossPromoStandIn.Start(GameEngine.RequireCurrent());
        var countdown = EngineObject.FindObjectsOfType<UICountdown>(true).FirstOrDefault();
        var sdk = new GameObject("SDK");
        sdk.SetActive(false);
        sdk.AddComponent<PellumLauncher>();
        sdk.AddComponent<SDKManager>().adUITimer = countdown;
        sdk.SetActive(true);
    }

    private static void Camera(RollercoasterTrackBuilder builder)
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.53f, 0.78f, 0.95f);
        camera.FarClipPlane = 600f;
        var follow = go.AddComponent<SimpleCameraFollow>();
        follow.target = builder.Transform;
        follow.cameraPresets.AddRange(Presets());
        follow.ApplyPreset("menu");
        follow.fieldOfView = follow.targetFieldOfView;
        var snap = go.AddComponent<CameraSnapOnBuild>();
        snap.builder = builder;
        snap.follow = follow;
    }

    private static IEnumerable<SimpleCameraFollow.CameraSettings> Presets()
    {
        var local = new SimpleCameraFollow.VectorSpace { xzAxis = SimpleCameraFollow.Space.Local };
        // Beside and above the station, looking down the first drop towards the landing lane.
        yield return new() { id = "menu", offset = new Vector3(6, 7, -15), lookOffset = new Vector3(0, -10, 30), fieldOfView = 60f, fieldOfViewChangeSpeed = 3f, speed = 0.4f, lookSpeed = 6f };
        yield return new() { id = "riding", offset = new Vector3(0, 3.2f, -7.5f), offsetSpace = local, lookOffset = new Vector3(0, 0.8f, 6), lookOffsetSpace = local.Clone(), fieldOfView = 68f, fieldOfViewChangeSpeed = 2f, speed = 0.12f, lookSpeed = 9f };
        // The bodies move in physics steps; following on the fixed step keeps them from jittering in the picture.
        yield return new() { id = "passengers", offset = new Vector3(8, 9, -14), lookOffset = Vector3.Zero, fieldOfView = 55f, fieldOfViewChangeSpeed = 2f, useFixedUpdate = true, speed = 0.6f, lookSpeed = 4f };
    }
}
