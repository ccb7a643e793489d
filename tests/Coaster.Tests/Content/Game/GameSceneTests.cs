/*
 * Loads the game scene with chosen stored progress and checks the result: the objects and settings
 * the game relies on, the collision matrix, and each level's track and colours. Load writes the
 * progress first and then loads the scene, so the headless tests differ only in the values they
 * pass. The nested window tests instead save progress to a folder, run the program on that folder,
 * and judge the screenshot by its pixels.
 */
using System.Numerics;
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content.Game;

public class GameSceneTests
{
    /// <summary>The game scene loaded over a store that already holds a level index and a track-length level.</summary>
    private static EngineHarness Load(int levelIndex = 0, int trackLevel = 0)
    {
        // The preferences are written between creating the engine and loading the scene, so the
        // scene finds them as it starts. A trackLevel of 3 is stored as {"level":3}.
        var test = new EngineHarness(SceneHarness.Frame);
        Prefs.SetString("level.index", levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetString("upgrade.track", "{\"level\":" + trackLevel + "}");
        SceneList.Register(test.Engine);
        test.Engine.Scenes.Load(GameScene.Name);
        test.StepFrames(2);
        return test;
    }

    [Fact]
    public void TheScene_HoldsEverythingTheGameLooksUp()
    {
        using var test = Load();

        var follow = SimpleCameraFollow.instance!;
        Assert.All(GameScene.PresetIds, id => Assert.Contains(follow.cameraPresets, p => p.id == id));
        Assert.True(follow.cameraPresets.Single(p => p.id == "passengers").useFixedUpdate);
        Assert.Same(Camera.Main, follow.camera);
        // The camera must already be where its follow calculation wants it, so the menu opens
        // without a glide into place.
        Assert.True(Vector3.Distance(follow.CalculateCameraPosition(), follow.Transform.Position) < 1e-3f, "the menu camera stands at its goal");

        var levels = LevelManager.instance!.levels;
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            // Segments and scenery templates must be inactive in the loaded scene.
            Spline?[] segments = [level.trackStartSegment, level.trackMidSegment, level.trackEndSegment];
            Assert.All(segments, s => Assert.False(s!.GameObject.ActiveSelf, $"{s.GameObject.Name} is active"));
            Assert.True(level.levelTemplate != null && !level.levelTemplate.ActiveSelf && level.levelTemplate.Tag == LevelManager.SceneryTag, level.name);
            Assert.True(level.targetDistance > 0, level.name);
        }

        var builder = RollercoasterTrackBuilder.instance!;
        var rails = builder.generatorSplineInput!.GetComponent<SplineMeshGenerator>()!;
        var manager = RollercoasterManager.instance!;
        Assert.Same(rails.poleMaterial, manager.coasterPoleMaterial);
        Assert.Same(rails.spacerMaterial, manager.coasterSpacerMaterial);
        Assert.NotNull(rails.railMaterial);
        Assert.True(manager.trackLengthUpgrade != null && manager.numPassengersUpgrade != null && manager.incomeUpgrade != null);
        var marks = Ruler.instance!.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g => g.GetComponent<TextMesh>()!).ToList();
        // Marks are taken in child order and stand 10 m apart, so index 15 must read 15 * 10 =
        // 150m.
        Assert.Equal(["0m", "10m", "150m"], marks.Where((_, i) => i is 0 or 1 or 15).Select(m => m.Text));
        // Each mark lies just above the ground, more than 5 units to the side of x = 0, with its
        // forward axis pointing down: a dot product under -0.99 allows a tilt of about 8 degrees.
        Assert.All(marks, m => Assert.True(m.Transform.Position.Y is > 0 and < 0.1f && Math.Abs(m.Transform.Position.X) > 5 && Vector3.Dot(m.Transform.Forward, Vector3.UnitY) < -0.99f, $"{m.Text} at {m.Transform.Position}, facing {m.Transform.Forward}"));
        var flag = SceneManager.ActiveScene.RootGameObjects.Single(g => g.Name == GameScene.FlagName);
        Assert.False(flag.ActiveSelf);
        Assert.NotNull(flag.GetComponentInChildren<TextMesh>(includeInactive: true));

        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void TheLayerMatrix_LetsLandingsWound_KeepsRagdollPartsApart_AndLeavesRidingCartsAlone()
    {
        using var test = Load();

        foreach (var layer in GameLayers.Dynamic)
        {
            // True from GetIgnoreLayerCollision means the pair does not collide, so each message
            // describes the opposite of what is asserted.
            Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.RidingCart, layer), $"layer {layer} touches a riding cart");
            Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.Wounding, layer), $"layer {layer} passes through the ground");
        }

        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Passenger, GameLayers.Passenger));
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.CrashedCart, GameLayers.Passenger));

        var ground = SceneManager.ActiveScene.RootGameObjects.Single(g => g.Name == "Ground");
        Assert.Equal(GameLayers.Wounding, ground.Layer);
        var bounds = ground.GetComponent<BoxCollider>()!.Bounds;
        // The ground's top face is at y = 0, the level from which the heights in these tests are
        // measured.
        Assert.Equal(0f, bounds.Max.Y, 3);
        Assert.True(bounds.Size.Y >= 2f);
        Assert.True(bounds.Max.Z >= GameScene.LaneTo && bounds.Min.Z <= GameScene.TrackFrom, $"ground {bounds.Min.Z} to {bounds.Max.Z}");

        // A body dropped on the lane lands on the ground rather than falling through it.
        var body = new GameObject("Falling") { Layer = GameLayers.Passenger };
        body.Transform.Position = new Vector3(0, 3, 30);
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        body.AddComponent<Rigidbody>();
        test.StepFrames(120);
        // A sphere of radius 0.3 resting on y = 0 has its centre at 0.3, and the range leaves 0.1
        // either way for solver slack. The 2.7 m fall takes about 0.74 s.
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.4f);
    }

    /// <summary>
    /// Index 4 expects the same level as index 1, since the index wraps round the three levels: 4
    /// mod 3 = 1. The track level is varied as well, because it changes the height of the start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Meadow")]
    [InlineData(1, 0, "Canyon")]
    [InlineData(2, 3, "Glacier")]
    [InlineData(4, 3, "Canyon")]
    public void EachLevel_StandsOnTheGround_WithItsDropsAndColours(int levelIndex, int trackLevel, string name)
    {
        using var test = Load(levelIndex, trackLevel);

        var level = LevelManager.instance!.currentLevel;
        Assert.Equal(name, level.name);
        var manager = RollercoasterManager.instance!;
        Assert.Equal(level.coasterPoleColor, manager.coasterPoleMaterial!.Color);
        Assert.Equal(level.coasterSpacerColor, manager.coasterSpacerMaterial!.Color);
        // The level templates carry this tag too, so Single holds only while the inactive ones are
        // left out of the search.
        var scenery = GameObject.FindGameObjectsWithTag(LevelManager.SceneryTag).Single();
        var look = scenery.GetComponent<LevelLook>()!;
        Assert.Equal(look.sky, Camera.Main!.BackgroundColor);
        Assert.Equal(look.ground, SceneManager.ActiveScene.RootGameObjects.Single(g => g.Name == "Ground").GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        var points = RollercoasterTrackBuilder.instance!.masterTrackSpline!.ControlPoints.Select(p => p.Position).ToArray();
        // The track's last control point is fixed at (0, 1, 0) for every level, and longer tracks
        // grow backwards and upwards from it.
        Assert.Equal(new Vector3(0, 1, 0), points[^1], new Vector3Tolerance(1e-3f));
        // Works back from the end height of 1: take off the kicker's rise, then add one downhill
        // drop per track level plus one. Track level 3 gives four drops.
        Assert.Equal(1 - GameLevels.KickerRise + (GameLevels.DownhillDrop * (trackLevel + 1)), points[0].Y, 3);
        Assert.True(points[0].Z > GameScene.TrackFrom, $"the station starts at z {points[0].Z}");
        for (var i = 1; i < points.Length; i++)
        {
            // Forward along z at every step: the track never runs vertical or back.
            Assert.True(points[i].Z > points[i - 1].Z, $"points {i - 1} and {i}: {points[i - 1]} {points[i]}");
            Assert.True(points[i].Y > 0.3f, $"point {i} at {points[i]} is at the ground");
        }

        Assert.True(points.Take(3).All(p => Math.Abs(p.Y - points[0].Y) < 1e-3f), "the station is flat");
        // The first three control points form the station, so its length is measured from the
        // first to the third, with a millimetre of slack for rounding.
        Assert.True(points[2].Z - points[0].Z >= GameLevels.StationLength - 1e-3f);
        Assert.Empty(test.Errors);
    }

    /// <summary>
    /// xUnit does not run tests of one collection in parallel with each other. It also creates a
    /// new instance per case, so each level index gets its own data folder.
    /// </summary>
    [Collection(WindowCollection.Name)]
    public sealed class InAWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowTheory]
        [InlineData(0)]
        [InlineData(1)]
        [InlineData(2)]
        public void TheStoredLevel_ShowsItsOwnSkyAndPoles(int levelIndex)
        {
            var dir = data.Path;
            (Color Sky, Color Pole)[] levels;
            // The block disposes this engine before the program opens the same folder. The
            // expected colours are collected into an array inside it, while the engine still
            // exists.
            using (var store = new EngineHarness(root: dir))
            {
                levels = [.. GameLevels.Build(new Material(Color.White)).Select(l => (l.levelTemplate!.GetComponent<LevelLook>()!.sky, l.coasterPoleColor))];
                Coaster.Sdk.StoredConsent.GrantAll();
                Prefs.SetString("level.index", levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // The program reads its progress from the folder, so the level index has to be
                // saved before it starts.
                Prefs.Save();
            }

            var shot = Path.Combine(dir, "level.png");
            var (code, output) = WindowScreenshotTests.RunProgram(["--frames", "60", "--screenshot", shot, "--data", dir, "--hidden"]);

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
            // The image holds three bytes per pixel, row after row, so pixel i begins at byte i *
            // 3. Dividing by 255 brings the channels to the 0 to 1 range of the level colours.
            var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => new Vector3(image.Data[i * 3], image.Data[(i * 3) + 1], image.Data[(i * 3) + 2]) / 255f).ToArray();
            var sky = levels[levelIndex].Sky;
            // Index Width / 2 falls in the first row, so this samples the middle of the top edge,
            // where only sky should show.
            Assert.True(Vector3.Distance(pixels[image.Width / 2], new Vector3(sky.R, sky.G, sky.B)) < 0.03f, $"sky {pixels[image.Width / 2]}");

            // Lit poles keep their colour's hue: count pixels whose mix of red, green and blue is the level's pole colour's.
            var poles = levels.Select(l => Hue(new Vector3(l.Pole.R, l.Pole.G, l.Pole.B))).ToArray();
            // The length test comes first to drop near-black pixels, whose hue is mostly rounding
            // noise and for pure black would be a division by zero.
            var counts = poles.Select(pole => pixels.Count(p => p.Length() > 0.15f && Vector3.Distance(Hue(p), pole) < 0.04f)).ToArray();
            // The level's own pole hue must dominate: with 6000 matching pixels, every other
            // level's hue must stay below 1200.
            Assert.True(counts[levelIndex] > 5000 && counts.Where((_, i) => i != levelIndex).All(c => c < counts[levelIndex] / 5), $"pole pixels {string.Join(", ", counts)}");
        }

        /// <summary>
        /// Dividing by the channel sum cancels brightness: (0.8, 0.4, 0.4) and its half-lit (0.4,
        /// 0.2, 0.2) both give (0.5, 0.25, 0.25).
        /// </summary>
        private static Vector3 Hue(Vector3 colour) => colour / (colour.X + colour.Y + colour.Z);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
