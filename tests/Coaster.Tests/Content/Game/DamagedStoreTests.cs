/*
 * Checks how the game starts from a preference store with one bad entry. The PlayedStore fixture
 * plays one session and records its progress and stored keys. Each test then takes a copy, damages
 * one key through Damage, starts the game on it and compares Progress.Now() with the recorded
 * progress. The damage must be written before the harness starts, because the game is meant to
 * meet it at launch.
 */
using Coaster.Content;
using Engine;
using Microsoft.Data.Sqlite;
using Tolm.Core;

namespace Coaster.Tests.Content.Game;

/// <summary>
/// Copies of a played store, each damaged in one row or record: the game starts on every one, the damaged value
/// alone falls back (reported once), and every other value reads back.
/// </summary>
public sealed class DamagedStoreTests(DamagedStoreTests.PlayedStore played) : IClassFixture<DamagedStoreTests.PlayedStore>
{
    /// <summary>
    /// Columns: the key, the damage in Damage's notation, the Progress value that changes (null for
    /// none), what it changes to, and a fragment of the expected report (null for none). For
    /// example, a track level of 1000 must come back as 3 with one report, while the other four
    /// values stay as played.
    /// </summary>
    public static TheoryData<string, string, string?, double, string?> Damages => new()
    {
        { "nothing", "", null, 0, null },

        // Rows the preference store cannot read: dropped alone.
        { "player.saveData", "row 1 'abc'", nameof(Progress.Money), 0, "\"player.saveData\" says integer" },
        { "upgrade.track", "row 1 '99999999999999999999'", nameof(Progress.Track), 0, "\"upgrade.track\" says integer" },
        { "level.index", "row 1 '1.5'", nameof(Progress.Level), 0, "\"level.index\" says integer" },

        // Records that cannot be read: reported, kept beside them, the default in their place.
        { "player.saveData", "text ", nameof(Progress.Money), 0, "\"player.saveData\" of" },
        { "player.saveData", "int 5", nameof(Progress.Money), 0, "\"player.saveData\" of" },
        { "upgrade.track", "text ", nameof(Progress.Track), 0, "\"upgrade.track\" could not" },
        { "upgrade.track", "text {\"level\":\"abc\"}", nameof(Progress.Track), 0, "\"upgrade.track\" could not" },
        { "upgrade.passengers", "text {\"level\":{}}", nameof(Progress.Passengers), 0, "\"upgrade.passengers\" could not" },
        { "upgrade.income", "int 1", nameof(Progress.Income), 0, "\"upgrade.income\" could not" },
        { "level.index", "text abc", nameof(Progress.Level), 0, "\"level.index\" could not" },
        { "level.index", "text ", nameof(Progress.Level), 0, "\"level.index\" could not" },

        // Values out of bounds: money the game cannot pay is refused, levels are clamped to their upgrade's range.
        { "player.saveData", "text {\"currencies\":{\"money\":-1}}", nameof(Progress.Money), 0, "\"money\" was refused" },
        { "player.saveData", "text {\"currencies\":{\"money\":1e300}}", nameof(Progress.Money), 0, "\"money\" was refused" },
        { "upgrade.track", "text {\"level\":1000}", nameof(Progress.Track), 3, "1000 of \"Track Length\" lies outside" },
        { "upgrade.passengers", "text {\"level\":2147483647}", nameof(Progress.Passengers), 39, "2147483647 of \"Passengers\" lies outside" },
        { "upgrade.income", "text {\"level\":-1}", nameof(Progress.Income), 0, "-1 of \"Income\" lies outside" },

        // An index kept as an integer is no damage: it reads as its number.
        { "level.index", "int 1", null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedRowOrRecord_CostsNoMoreThanItsOwnValue(string key, string damage, string? falls, double to, string? reported)
    {
        // The fixture is shared by all tests of the class, so only a copy may be damaged.
        using var copy = played.Copy();
        Damage(Path.Combine(copy.Path, "data", PreferenceStore.FileName), key, damage);

        using var game = new SceneHarness(GameScene.Name, root: copy.Path, seed: 3);
        // Despite its name, this collects the undamaged keys that are missing after the start, so
        // it must be empty. ToList runs the query here, before further frames could store a key
        // again.
        var kept = played.Keys.Where(k => k != key).Where(k => !Prefs.HasKey(k)).ToList();
        game.StepFrames(5);

        Assert.Null(game.Engine.Prefs.DamagedFilePath);
        Assert.Empty(kept);
        Assert.Equal(played.Progress.With(falls, to), Progress.Now());
        // With no report expected the filter matches nothing, and the last assertion below then
        // rejects any error at all.
        var reports = game.Log.Entries.Where(e => e.Level >= LogLevel.Warning && reported is not null && e.Message.Contains(reported, StringComparison.Ordinal));
        Assert.Equal(reported is null ? 0 : 1, reports.Count());
        Assert.DoesNotContain(game.Errors, e => reported is null || !e.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredTrackOfAHundredDrops_IsCutToTheLongest_WhoseRidersLandOnTheGround_AndPay()
    {
        using var copy = played.Copy();
        Damage(Path.Combine(copy.Path, "data", PreferenceStore.FileName), "upgrade.track", "text {\"level\":100}");

        using var game = new SceneHarness(GameScene.Name, root: copy.Path, seed: 3);
        game.Step();
        GameEvents.EnterGameplay();
        // Ends at the results or after 3600 steps; if the cap is reached, the state assertion
        // below fails.
        for (var frame = 0; frame < 60 * 60 && GameEvents.state != GameEvents.State.COMPLETE; frame++)
        {
            game.Step();
        }

        // 100 is cut to 3, the same limit the table expects for 1000.
        Assert.Equal(3, RollercoasterManager.instance!.trackLengthUpgrade!.level);
        Assert.Equal(GameEvents.State.COMPLETE, GameEvents.state);
        Assert.DoesNotContain(Rollercoaster.instance!.passengers, p => p.isDisabled);
        Assert.True(RideCrashManager.moneyEarned > 0, $"{RideCrashManager.farthestDistance} m paid {RideCrashManager.moneyEarned}");
    }

    /// <summary>"text T" stores T, "int N" the integer N, "row K V" sets the row's kind and value as SQL literals.</summary>
    private static void Damage(string file, string key, string damage)
    {
        // Splitting at the first space only keeps later spaces in the value. "row 1 'abc'" gives
        // "row" and "1 'abc'", which splits again into kind 1 and literal 'abc'; "text " gives an
        // empty value. An empty damage has no second part, hence the length check.
        var (how, value) = (damage.Split(' ', 2)[0], damage.Length == 0 ? "" : damage.Split(' ', 2)[1]);
        if (how == "row")
        {
            var (kind, literal) = (value.Split(' ', 2)[0], value.Split(' ', 2)[1]);
            // Written straight to the table so that kind and value can disagree, as with kind 1
            // beside the text 'abc'.
            using var db = Open(file);
            using var sql = db.CreateCommand();
            sql.CommandText = $"UPDATE prefs SET kind = {kind}, value = {literal} WHERE key = $key";
            sql.Parameters.AddWithValue("$key", key);
            // An UPDATE that matches no row is no error in SQL, so the count proves that the key
            // existed and was damaged.
            Assert.Equal(1, sql.ExecuteNonQuery());
            return;
        }

        using var store = new PreferenceStore(Path.GetDirectoryName(file)!);
        // Setting a key the played store lacks would add an entry rather than damage one. The
        // control case names no real key and is let through; it also matches no case of the
        // switch.
        Assert.True(how.Length == 0 || store.HasKey(key), $"the played store has no \"{key}\"");
        switch (how)
        {
            case "text":
                store.SetString(key, value);
                break;
            case "int":
                store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        store.Save();
    }

    private static SqliteConnection Open(string file)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // stays on it when the game opens it or the folder is deleted.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>What the game keeps of a player's progress.</summary>
    public readonly record struct Progress(double Money, int Track, int Passengers, int Income, int Level)
    {
        /// <summary>This progress with the named value replaced.</summary>
        public Progress With(string? value, double to) => value switch
        {
            null => this,
            nameof(Money) => this with { Money = to },
            nameof(Track) => this with { Track = (int)to },
            nameof(Passengers) => this with { Passengers = (int)to },
            nameof(Income) => this with { Income = (int)to },
            nameof(Level) => this with { Level = (int)to },
            _ => throw new ArgumentException("No such value: " + value, nameof(value)),
        };

        /// <summary>
        /// Reads the running game's static instances, so call it while a harness on the game scene
        /// is alive and has loaded its progress.
        /// </summary>
        public static Progress Now()
        {
            var manager = RollercoasterManager.instance!;
            return new(
                Currency.playerMoney!.amount,
                manager.trackLengthUpgrade!.level,
                manager.numPassengersUpgrade!.level,
                manager.incomeUpgrade!.level,
                LevelManager.instance!.levelIndex);
        }
    }

    /// <summary>A store played once: a ride paid, upgrades bought and the next level taken, then quit.</summary>
    public sealed class PlayedStore : IDisposable
    {
        private readonly TemporaryFolder root = new();

        public PlayedStore()
        {
            // The block ends the session before the keys are read below, so they are those left in
            // the file after the game has quit.
            using (var game = new SceneHarness(GameScene.Name, root: root.Path, seed: 3, consented: true))
            {
                game.Step();
                GameEvents.EnterGameplay();
                for (var frame = 0; frame < 60 * 40 && GameEvents.state != GameEvents.State.COMPLETE; frame++)
                {
                    game.Step();
                }

                // The extra 1000 is there to cover the four purchases below, whatever the ride
                // paid.
                Currency.playerMoney!.Add(RideCrashManager.moneyEarned + 1000);
                GameEvents.EnterReset();
                var manager = RollercoasterManager.instance!;
                manager.trackLengthUpgrade!.AttemptToBuy();
                manager.numPassengersUpgrade!.AttemptToBuy();
                manager.numPassengersUpgrade.AttemptToBuy();
                manager.incomeUpgrade!.AttemptToBuy();
                LevelManager.instance!.IncrementLevel();
                game.StepFrames(5);
                // Taken after the last steps but before the harness is disposed, since the values
                // come from live objects.
                Progress = Progress.Now();
                Assert.Empty(game.Errors);
            }

            using var db = Open(Path.Combine(root.Path, "data", PreferenceStore.FileName));
            using var sql = db.CreateCommand();
            sql.CommandText = "SELECT key FROM prefs";
            using var reader = sql.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read())
            {
                keys.Add(reader.GetString(0));
            }

            Keys = keys;
            // Purchase results are not checked above, so a refused one shows up here. Every value
            // must also be above zero: a fall to 0 in the damage table could not be told from a
            // value that was 0 already.
            Assert.True(Progress is { Money: > 0, Track: 1, Passengers: 2, Income: 1, Level: 1 }, Progress.ToString());
        }

        public Progress Progress { get; }

        public IReadOnlyList<string> Keys { get; }

        /// <summary>A copy of the played folders, gone when disposed.</summary>
        public TemporaryFolder Copy()
        {
            var copy = new TemporaryFolder();
            var data = Directory.CreateDirectory(Path.Combine(copy.Path, "data"));
            // The wildcard also takes files whose names extend the store's, such as a journal
            // SQLite may leave beside its database, which can hold data not yet in the main file.
            foreach (var file in Directory.GetFiles(Path.Combine(root.Path, "data"), PreferenceStore.FileName + "*"))
            {
                File.Copy(file, Path.Combine(data.FullName, Path.GetFileName(file)));
            }

            return copy;
        }

        public void Dispose() => root.Dispose();
    }
}
