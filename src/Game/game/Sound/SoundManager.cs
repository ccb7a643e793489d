using Engine;
using Tolm.UI;

/// <summary>
/// Plays a random one of the clips filed under an id. It plays nothing while the settings screen's sound switch is
/// off, and follows that switch as it changes.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SoundManager : SafeInstancedComponent<SoundManager>
{
    public List<Sound> sounds = [];
    public AudioSource? source;

    private bool soundOn = true;
    private readonly List<AudioClip> candidates = [];

    /// <summary>Plays one of the clips under <paramref name="id"/>, picked uniformly; an unknown id plays nothing.</summary>
    public void PlaySound(string id)
    {
        if (!soundOn || source == null)
        {
            return;
        }

        candidates.Clear();
        foreach (var entry in sounds)
        {
            if (entry.id == id && entry.sound != null)
            {
                candidates.Add(entry.sound);
            }
        }

        if (candidates.Count > 0)
        {
            source.PlayOneShot(candidates[GameRandom.Range(0, candidates.Count)]);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        soundOn = BaseUISettingsScreen.soundEnabled;
        BaseUISettingsScreen.onSoundChanged += SoundChanged;
    }

    protected override void OnDestroy() => BaseUISettingsScreen.onSoundChanged -= SoundChanged;

    private void SoundChanged(bool on) => soundOn = on;

    /// <summary>A clip filed under an id; several entries may share one id.</summary>
    [Serializable]
    public sealed class Sound
    {
        public string id = "";
        public AudioClip? sound;
    }
}
