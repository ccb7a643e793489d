using Engine;

namespace Coaster.Content;

/// <summary>The game's sounds, made in code from tones and noise, by the ids the sound manager plays them by.</summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Crash = "crash";
    public const string Scream = "scream";
    public const string Splat = "splat";
    public const string Cash = "cash";

    public static IReadOnlyList<string> Ids { get; } = [Click, Crash, Scream, Splat, Cash];

    /// <summary>A new clip for <paramref name="id"/>; an unknown id is an error, not silence.</summary>
    public static AudioClip Create(string id) => id switch
    {
        Click => AudioClip.Tone(id, 1400, 0.04f, 0.4f),
        Crash => AudioClip.Noise(id, 0.6f, 0.8f, seed: 5),
        Scream => Sweep(id, 900, 450, 0.9f),
        Splat => AudioClip.Noise(id, 0.15f, 0.6f, seed: 9),
        Cash => Sweep(id, 1300, 1900, 0.25f),
        _ => throw new ArgumentException($"There is no sound \"{id}\"; the sounds are {string.Join(", ", Ids)}.", nameof(id)),
    };

    /// <summary>A tone gliding from one pitch to another, with a wobble and short fades.</summary>
    private static AudioClip Sweep(string id, float from, float to, float seconds)
    {
        var rate = AudioClip.DefaultFrequency;
        var n = (int)(seconds * rate);
        var data = new float[n];
        var fade = rate / 100;
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var hertz = (from + ((to - from) * t)) * (1 + (0.03f * MathF.Sin(MathF.Tau * 7 * i / rate)));
            phase += MathF.Tau * hertz / rate;
            var envelope = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            data[i] = MathF.Sin(phase) * 0.5f * envelope;
        }

        return AudioClip.Create(id, data);
    }
}
