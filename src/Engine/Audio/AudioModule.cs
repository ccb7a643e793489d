namespace Engine;

/// <summary>The sound of one engine: one-shot plays go to its backend; headless runs record the latest of them.</summary>
public sealed class AudioModule : EngineModule
{
    /// <summary>How many plays a headless run keeps: enough for a few rides of a game, and a long run stays the same size.</summary>
    public const int PlayedKept = 256;

    private readonly PlayRecord played = new(PlayedKept);
    private IAudioBackend? backend;

    /// <summary>The last <see cref="PlayedKept"/> plays, oldest first, when no device backend is in use.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume, int Frame)> Played => played;

    /// <summary>Replaces the backend (the window host installs Raylib's); the old one is disposed.</summary>
    public void UseBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (!ReferenceEquals(backend, newBackend))
        {
            backend?.Dispose();
            backend = newBackend;
        }
    }

    internal void Play(AudioClip clip, float volume)
    {
        if (clip.Samples == 0)
        {
            return;
        }

        if (backend is null)
        {
            played.Add((clip, volume, Engine.Clock.FrameCount));
            return;
        }

        try
        {
            backend.Play(clip, volume);
        }
        catch (Exception e)
        {
            Engine.Log.Write(LogLevel.Exception, "A sound could not be played: " + e.Message, e);
        }
    }

    public override void Dispose()
    {
        backend?.Dispose();
        base.Dispose();
    }

    /// <summary>A ring of the latest plays, made at its full size on the first play so recording never grows it.</summary>
    private sealed class PlayRecord(int capacity) : IReadOnlyList<(AudioClip Clip, float Volume, int Frame)>
    {
        private (AudioClip Clip, float Volume, int Frame)[] items = [];
        private int start;

        public int Count { get; private set; }

        public (AudioClip Clip, float Volume, int Frame) this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
                return items[(start + index) % capacity];
            }
        }

        public void Add((AudioClip Clip, float Volume, int Frame) play)
        {
            if (items.Length == 0)
            {
                items = new (AudioClip, float, int)[capacity];
            }

            if (Count < capacity)
            {
                items[(start + Count++) % capacity] = play;
            }
            else
            {
                items[start] = play;
                start = (start + 1) % capacity;
            }
        }

        public IEnumerator<(AudioClip Clip, float Volume, int Frame)> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
