namespace Engine;

/// <summary>A mono sound in memory: samples from -1 to 1 at a sample rate. Clips are made in code.</summary>
public sealed class AudioClip : DataAsset
{
    public const int DefaultFrequency = 44100;

    [SerializeField]
    private float[] samples = [];
    [SerializeField]
    private int frequency = DefaultFrequency;

    public AudioClip()
    {
        Name = "AudioClip";
    }

    public int Frequency => frequency;

    public int Samples => samples.Length;

    public float Length => frequency > 0 ? (float)samples.Length / frequency : 0;

    internal ReadOnlySpan<float> Data => samples;

    /// <summary>Bumped when the samples change, so the sound is loaded again.</summary>
    public int Version { get; private set; }

    public static AudioClip Create(string name, float[] samples, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var clip = new AudioClip { Name = name, frequency = frequency };
        clip.SetData(samples);
        return clip;
    }

    /// <summary>A sine tone with short fades at both ends, so it starts and stops without a click.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.5f, int frequency = DefaultFrequency)
    {
        var n = Math.Max(1, (int)(seconds * frequency));
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = MathF.Sin(MathF.Tau * hertz * i / frequency) * volume * Envelope(i, n, frequency);
        }

        return Create(name, data, frequency);
    }

    /// <summary>A burst of white noise that dies away, from a seed so it is the same every run.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1, int frequency = DefaultFrequency)
    {
        var n = Math.Max(1, (int)(seconds * frequency));
        var data = new float[n];
        var random = new RandomSource(seed);
        for (var i = 0; i < n; i++)
        {
            var decay = 1f - ((float)i / n);
            data[i] = ((random.Value * 2) - 1) * volume * decay * Envelope(i, n, frequency);
        }

        return Create(name, data, frequency);
    }

    public void SetData(float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        samples = new float[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            samples[i] = Math.Clamp(data[i], -1f, 1f);
        }

        Version++;
    }

    public float[] GetData() => (float[])samples.Clone();

    private static float Envelope(int i, int n, int frequency)
    {
        var fade = Math.Max(1, frequency / 200);
        return Math.Min(1f, Math.Min((float)i / fade, (float)(n - 1 - i) / fade));
    }
}
