using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Plays the game's moments through the sound manager: the crash and the screams when the coaster crashes, a splat
/// when gore or blood lands (at most one per <see cref="splatGap"/> seconds), and cash when money comes in.
/// </summary>
public sealed class GameSoundCues : Behaviour
{
    public float splatGap = 0.15f;

    private Rollercoaster? coaster;
    private CurrencyQuantity? money;
    private int goreSeen;
    private float lastSplat = float.NegativeInfinity;

    protected override void Start()
    {
        coaster = Rollercoaster.instance;
        if (coaster != null)
        {
            coaster.onCrash += Crashed;
        }

        money = Currency.playerMoney;
        if (money != null)
        {
            money.onAdded += Earned;
        }
    }

    protected override void Update()
    {
        var fx = FXManager.instance;
        var gore = fx != null ? fx.spawnedGore.Count : 0;
        if (gore > goreSeen && Time.GameTime - lastSplat >= splatGap)
        {
            lastSplat = Time.GameTime;
            Play(GameSounds.Splat);
        }

        goreSeen = gore;
    }

    protected override void OnDestroy()
    {
        if (coaster != null)
        {
            coaster.onCrash -= Crashed;
        }

        if (money != null)
        {
            money.onAdded -= Earned;
        }
    }

    private void Crashed()
    {
        Play(GameSounds.Crash);
        Play(GameSounds.Scream);
    }

    private void Earned(double amount) => Play(GameSounds.Cash);

    private static void Play(string id)
    {
        var sounds = SoundManager.instance;
        if (sounds != null)
        {
            sounds.PlaySound(id);
        }
    }

    /// <summary>The sound manager with one clip per id, on its own audio source.</summary>
    internal static SoundManager Manager()
    {
        var go = new GameObject("Sound Manager");
        go.SetActive(false);
        var manager = go.AddComponent<SoundManager>();
        manager.source = go.AddComponent<AudioSource>();
        foreach (var id in GameSounds.Ids)
        {
            manager.sounds.Add(new SoundManager.Sound { id = id, sound = GameSounds.Create(id) });
        }

        go.AddComponent<GameSoundCues>();
        go.SetActive(true);
        return manager;
    }
}
