/*
 * Checks how the index stored under "level.index" chooses one of three levels, and how that level
 * reaches the track builder, the coaster materials and the spawned scenery. Tests that need a
 * stored index write it first, then call Scene, which wakes all the managers together, and step a
 * frame where the track or scenery must be ready. The levels differ in the length of their start
 * segment, so the point count of the built track shows which one was used.
 */
using Engine;

namespace Game.Tests.Game.Levels;

public sealed class LevelManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private Spline? editorStart;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The index wraps over three levels: "4" gives 4 mod 3 = 1 with level 0 before it, while "3"
    /// gives level 0 with level 2 before it. A missing or negative index counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 2)]
    [InlineData("1", 1, 0)]
    [InlineData("2", 2, 1)]
    [InlineData("3", 0, 2)]
    [InlineData("4", 1, 0)]
    [InlineData("-1", 0, 2)]
    public void TheStoredIndex_PicksTheLevelInACycle(string? stored, int current, int previous)
    {
        if (stored != null)
        {
            Prefs.SetString("level.index", stored);
        }

        var (manager, levels) = Scene();

        Assert.Same(levels[current], manager.currentLevel);
        Assert.Same(levels[previous], manager.previousLevel);
        // The logged index is clamped at zero but not wrapped, so "4" is logged as 4 although
        // level 1 is chosen.
        Assert.Contains(host.Log.Entries, e => e.Message == "levelIndex = " + Math.Max(int.Parse(stored ?? "0", System.Globalization.CultureInfo.InvariantCulture), 0));
    }

    [Fact]
    public void TheLevel_GivesTheBuilderItsSegments_ColoursTheCoaster_AndPutsUpItsScenery()
    {
        // Index 4 wraps to level 1, whose segments, colours and scenery are expected below.
        Prefs.SetString("level.index", "4");
        var (_, levels) = Scene();
        host.Step();

        var builder = RollercoasterTrackBuilder.instance!;
        var coaster = RollercoasterManager.instance!;
        Assert.Equal((levels[1].trackStartSegment, levels[1].trackMidSegment, levels[1].trackEndSegment), (builder.startSpline, builder.downhillSpline, builder.endSpline));
        Assert.Equal((levels[1].coasterPoleColor, levels[1].coasterSpacerColor), (coaster.coasterPoleMaterial!.Color, coaster.coasterSpacerMaterial!.Color));
        Assert.Equal(["Scenery 1(Clone)"], SceneryNames());
        // Level 1's start has 3 points. Track upgrade level 1 gives two downhills of 2 new points
        // each, and the end adds 1, so 8 in all; the first point of a joined segment is not
        // counted again.
        Assert.Equal(3 + (2 * 2) + 1, builder.masterTrackSpline!.ControlPointCount);
    }

    [Fact]
    public void IncrementLevel_StoresTheIndex_WrapsTheLevels_AndRaisesOneResetInTheMenu()
    {
        var (manager, levels) = Scene();
        var resets = 0;
        GameEvents.onReset += () => resets++;
        host.Step();
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        // Reaching the menu has already raised a reset, so the count restarts here and covers the
        // four increments alone.
        resets = 0;

        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            manager.IncrementLevel();
            host.Step();
            seen.Add(levels.IndexOf(manager.currentLevel));
            // The stored number keeps growing while the level wraps: after the third increment "3"
            // is stored and level 0 is current.
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("level.index"));
        }

        Assert.Equal([1, 2, 0, 1], seen);
        Assert.Equal((4, GameEvents.State.MENU), (resets, GameEvents.state));
        Assert.Equal(["Scenery 1(Clone)"], SceneryNames());
        Assert.Same(levels[1].trackMidSegment, RollercoasterTrackBuilder.instance!.downhillSpline);
    }

    [Fact]
    public void ClearAndSpawnLevel_LeavesOneCopy_ByTheEndOfTheFrame_AndKeepsTheInactiveTemplates()
    {
        var (manager, levels) = Scene();
        // This object is no copy of a template; it carries the scenery tag alone, which is enough
        // for it to be cleared.
        var stray = new GameObject("Stray scenery") { Tag = LevelManager.SceneryTag };

        manager.ClearAndSpawnLevel();
        manager.ClearAndSpawnLevel();
        // Two spawns in one frame must not leave two copies, but the removal is only expected to
        // be complete once the frame has been stepped.
        host.Step();

        Assert.Equal(["Scenery 0(Clone)"], SceneryNames());
        Assert.False(stray);
        // The templates carry the scenery tag too, yet must outlive the clearing, since later
        // copies are made from them.
        Assert.All(levels, l => Assert.True(l.levelTemplate));
    }

    // Read on every access, a bad index is still reported once; an unreadable one is kept beside it until replaced.
    [Theory]
    [InlineData("three", LogLevel.Error)]
    [InlineData("1.5", LogLevel.Error)]
    [InlineData("99999999999", LogLevel.Error)]
    [InlineData("", LogLevel.Error)]
    [InlineData("-1", LogLevel.Warning)]
    public void ABadIndex_ReadsAsTheFirstLevel_ReportedOnce_AndTheNextStepStoresOne(string stored, LogLevel level)
    {
        Prefs.SetString("level.index", stored);
        var (manager, levels) = Scene();

        Assert.Same(levels[0], manager.currentLevel);
        Assert.Same(levels[2], manager.previousLevel);
        // Both properties above read the index, so a report made on each read would show up here
        // as more than one entry.
        var reported = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(level, reported.Level);
        Assert.Contains("\"level.index\"", reported.Message, StringComparison.Ordinal);
        // A backup is expected only for text that is not empty and cannot be read as an index.
        // "-1" can be read, so it gets a warning and no backup.
        Assert.Equal(level == LogLevel.Error && stored.Length > 0 ? stored : null, Prefs.GetText("level.index.backup"));

        manager.IncrementLevel();
        // The step counts from the corrected index: "-1" is taken as 0 and becomes "1", not "0".
        Assert.Equal("1", Prefs.GetString("level.index"));
    }

    [Fact]
    public void AnIndexKeptAsAnInteger_ReadsAsItsNumber()
    {
        Prefs.SetInt("level.index", 2);
        var (manager, levels) = Scene();

        Assert.Same(levels[2], manager.currentLevel);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AnEmptyList_IsRefusedAtWake_AndTheRestStillStarts()
    {
        // No levels are assigned, so the manager has nothing to choose from when it wakes.
        var manager = new GameObject("Levels").AddComponent<LevelManager>();
        // The builder has segments of its own here, which is why a track can still be built
        // without any level.
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        CoasterFixture.Manager();
        host.Step();
        manager.IncrementLevel();

        Assert.Contains(host.Errors, e => e.Contains("level list is empty", StringComparison.Ordinal));
        // IncrementLevel must not store an index when there is no level it could point to.
        Assert.False(Prefs.HasKey("level.index"));
        Assert.NotNull(builder.masterTrackSpline);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.Throws<InvalidOperationException>(() => manager.currentLevel);
    }

    /// <summary>
    /// The number is the place of the level manager in the wake order: 0 before the builder and
    /// coaster manager, 1 between them, 2 after both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheStart_BuildsTheStoredLevelsTrack_WhateverTheWakeOrder(int order)
    {
        Prefs.SetString("level.index", "2");
        var (_, levels) = Scene(order);
        host.Step();

        var builder = RollercoasterTrackBuilder.instance!;
        Assert.Equal(levels[2].trackEndSegment, builder.endSpline);
        // Level 2's start has 4 points, two downhills add 4 and the end adds 1, giving 9. The
        // editor's start has only 2 points, so building from it would give 7.
        Assert.Equal(4 + (2 * 2) + 1, builder.masterTrackSpline!.ControlPointCount);
        Assert.Single(CoasterFixture.Tracks(builder));
        // The editor's start was replaced by the level's, but it must be switched off as well.
        Assert.All(new[] { levels[2].trackStartSegment!, levels[2].trackMidSegment!, levels[2].trackEndSegment!, editorStart! }, s => Assert.False(s.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Destroyed objects are filtered out, so a copy already removed does not count as scenery.
    /// </summary>
    private static string[] SceneryNames() => [.. GameObject.FindGameObjectsWithTag(LevelManager.SceneryTag).Where(g => !g.IsDestroyed).Select(g => g.Name)];

    /// <summary>
    /// Three levels (level i's start has i + 1 points after its first), a builder, a coaster manager and the level
    /// manager, woken in one of three orders.
    /// </summary>
    private (LevelManager Manager, List<LevelManager.Level> Levels) Scene(int order = 0)
    {
        var levels = new List<LevelManager.Level>();
        for (var i = 0; i < 3; i++)
        {
            var (start, downhill, end) = CoasterFixture.Segments($"L{i} ");
            // Adds no point for level 0, one for level 1 and two for level 2, each one unit beyond
            // the last along z.
            for (var k = 0; k < i; k++)
            {
                start.AddControlPoint(start.ControlPoints[^1].Position + new System.Numerics.Vector3(0, 0, 1));
            }

            var scenery = new GameObject($"Scenery {i}") { Tag = LevelManager.SceneryTag };
            scenery.SetActive(false);
            levels.Add(new LevelManager.Level
            {
                name = $"Level {i}",
                targetDistance = 10 * (i + 1),
                trackStartSegment = start,
                trackMidSegment = downhill,
                trackEndSegment = end,
                coasterPoleColor = new Color(i, 0, 0),
                coasterSpacerColor = new Color(0, i, 0),
                levelTemplate = scenery,
            });
        }

        // Under one inactive root, so that every object is in place and active when the wakes run, as in a loaded scene.
        var root = new GameObject("Scene");
        root.SetActive(false);
        var editor = CoasterFixture.Segments("Editor ");
        editorStart = editor.Start;
        var go = new GameObject("Levels");
        // Kept inactive so that the manager does not wake before its levels are assigned; an empty
        // list is refused at wake.
        go.SetActive(false);
        var manager = go.AddComponent<LevelManager>();
        manager.levels = levels;
        var objects = new List<GameObject>
        {
            CoasterFixture.Builder(editor, wake: false).GameObject,
            CoasterFixture.Manager(track: 1, wake: false).GameObject,
        };
        objects.Insert(order, go);
        foreach (var item in objects)
        {
            item.Transform.SetParent(root.Transform, false);
            // Nothing wakes yet, because the root above is still inactive.
            item.SetActive(true);
        }

        // Wakes everything in this one call, in the order the objects were put under the root.
        root.SetActive(true);
        return (manager, levels);
    }
}
