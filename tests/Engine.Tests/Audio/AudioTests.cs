/*
 * Checks generated audio clips by their sample data, and audio sources by the list of plays that
 * the audio module keeps. No sound is needed: each accepted play adds its clip and final volume to
 * Played, and a refused one adds nothing.
 */
using Engine.Tests.Rendering;

namespace Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void ATone_HasItsLength_AndStartsAndEndsSilent()
    {
        var clip = AudioClip.Tone("beep", 440, 0.25f, 0.5f, 8000);

        // 8000 samples a second × 0.25 s.
        Assert.Equal(2000, clip.Samples);
        Assert.Equal(0.25f, clip.Length, 4);
        var data = clip.GetData();
        Assert.Equal(0, data[0], 4);
        Assert.Equal(0, data[^1], 4);
        // Samples need not fall exactly on the wave's peak, so the maximum may lie a little under
        // the amplitude of 0.5.
        Assert.InRange(data.Max(), 0.45f, 0.5f);
    }

    [Fact]
    public void NoiseFromOneSeed_IsTheSameEveryTime()
    {
        // The names differ on purpose: only the seed may decide the samples.
        Assert.Equal(AudioClip.Noise("a", 0.1f, seed: 3).GetData(), AudioClip.Noise("b", 0.1f, seed: 3).GetData());
        Assert.NotEqual(AudioClip.Noise("a", 0.1f, seed: 3).GetData(), AudioClip.Noise("c", 0.1f, seed: 4).GetData());
    }

    [Fact]
    public void OneShots_Overlap_AndAMutedOrDisabledSourcePlaysNothing()
    {
        using var engine = TestEngines.Create();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        var clip = AudioClip.Tone("beep", 880, 0.5f);

        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        source.Mute = true;
        source.PlayOneShot(clip);
        source.Mute = false;
        source.Enabled = false;
        source.PlayOneShot(clip);

        var played = engine.Engine.Module<AudioModule>().Played;
        // Source volume times shot volume: 0.5 × 1 and 0.5 × 0.5. The muted and the disabled call
        // leave no entry.
        Assert.Equal([(clip, 0.5f), (clip, 0.25f)], played.Select(p => (p.Clip, p.Volume)));
    }

    [Fact]
    public void AHeadlessRun_KeepsTheLatestPlays_OldestFirst()
    {
        using var engine = TestEngines.Create();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        var clip = AudioClip.Tone("beep", 880, 0.5f);

        for (var i = 0; i < AudioModule.PlayedKept + 5; i++)
        {
            // Each play gets its own volume, which serves as its number in the list.
            source.PlayOneShot(clip, (i + 1) / 1000f);
        }

        var played = engine.Engine.Module<AudioModule>().Played;
        Assert.Equal(AudioModule.PlayedKept, played.Count);
        // Five plays too many push out the first five, so the sixth is now the oldest.
        Assert.Equal(6 / 1000f, played[0].Volume, 5);
        Assert.Equal((AudioModule.PlayedKept + 5) / 1000f, played[^1].Volume, 5);
        // Enumerating must give the same order as indexing.
        Assert.Equal(Enumerable.Range(0, played.Count).Select(i => played[i]), played);
    }

    [Fact]
    public void ADestroyedClip_IsNotPlayed()
    {
        using var engine = TestEngines.Create();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("beep", 880, 0.5f);
        // The source still refers to the clip when Play is called.
        EngineObject.DestroyImmediate(source.Clip);

        source.Play();

        Assert.Empty(engine.Engine.Module<AudioModule>().Played);
    }

    [Fact]
    public void Samples_AreClampedToTheValidRange()
    {
        var clip = AudioClip.Create("loud", [2f, -3f, 0.5f]);

        Assert.Equal([1f, -1f, 0.5f], clip.GetData());
    }
}
