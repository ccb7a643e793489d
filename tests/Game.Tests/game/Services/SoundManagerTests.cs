/*
 * Checks which clips SoundManager plays for an id, and that the sound setting can silence it. The
 * tests read the engine's record of played clips, which grows through a test, so Picks compares
 * only what its own calls added.
 */
using Engine;
using Tolm.UI;

namespace Game.Tests.Game.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly AudioClip hitA = AudioClip.Tone("hitA", 440, 0.1f);
    private readonly AudioClip hitB = AudioClip.Tone("hitB", 220, 0.1f);
    private readonly AudioClip coin = AudioClip.Tone("coin", 880, 0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void PlaySound_PicksAmongTheClipsOfTheId_TheSameWayForTheSameSeed()
    {
        var manager = Manager();

        Assert.Equal(Picks(manager, 7), Picks(manager, 7));
        var picks = Picks(manager, 7);
        // Twenty plays must bring up both clips; the "hit" entry without a clip adds no name.
        Assert.Equal(["hitA", "hitB"], picks.Distinct().Order());
    }

    [Fact]
    public void AnUnknownId_PlaysNothing_AndLogsNothing()
    {
        Manager().PlaySound("boom");

        Assert.Empty(Played());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheSoundSwitch_SilencesIt_AndItFollowsTheToggle()
    {
        // The setting is off before the manager exists; the toggles below then change it while the
        // manager is in use.
        BaseUISettingsScreen.soundEnabled = false;
        var manager = Manager();
        var screen = new GameObject("Settings").AddComponent<BaseUISettingsScreen>();

        manager.PlaySound("coin");
        Assert.Empty(Played());
        screen.ToggleSound();
        manager.PlaySound("coin");
        Assert.Equal(["coin"], Played());
        screen.ToggleSound();
        manager.PlaySound("coin");
        Assert.Equal(["coin"], Played());
    }

    private List<string> Picks(SoundManager manager, int seed)
    {
        // Seeding before each run makes the picks repeatable, whatever was drawn earlier.
        GameRandom.InitState(seed);
        var before = Played().Count;
        for (var i = 0; i < 20; i++)
        {
            manager.PlaySound("hit");
        }

        return Played().Skip(before).ToList();
    }

    private List<string> Played() => host.Engine.Module<AudioModule>().Played.Select(p => p.Clip.Name).ToList();

    private SoundManager Manager()
    {
        var go = new GameObject("Sounds");
        var manager = go.AddComponent<SoundManager>();
        manager.source = go.AddComponent<AudioSource>();
        // The "hit" entries are not next to each other, so the lookup has to go through the whole
        // list.
        manager.sounds.AddRange([new() { id = "hit", sound = hitA }, new() { id = "coin", sound = coin }, new() { id = "hit", sound = hitB }, new() { id = "hit" }]);
        return manager;
    }
}
