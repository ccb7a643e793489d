namespace Engine;

/// <summary>The sound of one engine: one-shot plays go to its backend; headless runs record them.</summary>
public sealed class AudioModule : EngineModule
{
    private readonly List<(AudioClip Clip, float Volume, int Frame)> played = [];
    private IAudioBackend? backend;

    /// <summary>Every play so far, when no device backend is in use.</summary>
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
}
