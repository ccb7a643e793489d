namespace Engine;

/// <summary>Plays clips. One-shots overlap: each call starts a new voice, however many still sound.</summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private AudioClip? clip;
    [SerializeField]
    private float volume = 1f;
    [SerializeField]
    private bool playOnAwake;
    [SerializeField]
    private bool mute;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Plays <see cref="Clip"/> once.</summary>
    public void Play()
    {
        if (clip != null)
        {
            PlayOneShot(clip);
        }
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (mute || !IsActiveAndEnabled)
        {
            return;
        }

        Engine.Module<AudioModule>().Play(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }
}
