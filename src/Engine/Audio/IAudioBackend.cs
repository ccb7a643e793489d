namespace Engine;

/// <summary>Plays sounds: Raylib's audio device in a window, a record in headless runs.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioClip clip, float volume);
}
