using Raylib_cs;

namespace Engine;

/// <summary>
/// Plays clips on Raylib's audio device. Each clip is loaded once, with a few aliases so one-shots overlap.
/// Without a device (a CI box, a virtual display) it logs once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerClip = 8;

    private readonly Dictionary<AudioClip, Voices> sounds = [];
    private readonly bool ready;
    private bool disposed;

    public RaylibAudioBackend(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // The log line below says it once; Raylib's own warning and ALSA's lines would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorSilencer.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Write(LogLevel.Warning, "No audio device could be opened; the game stays silent.");
        }
    }

    public bool IsReady => ready;

    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!ready || disposed)
        {
            return;
        }

        if (!sounds.TryGetValue(clip, out var voices) || voices.Version != clip.Version)
        {
            voices?.Unload();
            voices = new Voices(Load(clip), clip.Version);
            sounds[clip] = voices;
        }

        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var voices in sounds.Values)
        {
            voices.Unload();
        }

        sounds.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static Sound Load(AudioClip clip)
    {
        var data = clip.Data;
        var pcm = (short*)Raylib.MemAlloc((uint)(data.Length * sizeof(short)));
        for (var i = 0; i < data.Length; i++)
        {
            pcm[i] = (short)(data[i] * short.MaxValue);
        }

        var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private sealed class Voices
    {
        private readonly Sound source;
        private readonly List<Sound> aliases = [];
        private int next;

        public Voices(Sound source, int version)
        {
            this.source = source;
            Version = version;
        }

        public int Version { get; }

        /// <summary>A voice that is free, a new alias while there are few, else the oldest one again.</summary>
        public Sound Next()
        {
            if (!Raylib.IsSoundPlaying(source))
            {
                return source;
            }

            foreach (var alias in aliases)
            {
                if (!Raylib.IsSoundPlaying(alias))
                {
                    return alias;
                }
            }

            if (aliases.Count < VoicesPerClip - 1)
            {
                var alias = Raylib.LoadSoundAlias(source);
                aliases.Add(alias);
                return alias;
            }

            next = (next + 1) % aliases.Count;
            return aliases[next];
        }

        public void Unload()
        {
            foreach (var alias in aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(source);
        }
    }
}
