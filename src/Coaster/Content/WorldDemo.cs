using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Drives the world scene's player: it thinks a series of lines from the start, waves every few seconds (and goes
/// back to walking), and the F key freezes and unfreezes it.
/// </summary>
public sealed class WorldDemo : Behaviour
{
    public BaseJoystickControlledPlayerCharacter? player;

    /// <summary>Seconds between waves, on game time.</summary>
    public float waveInterval = 4f;

    public List<string> lines = ["What a nice day", "Is that a rollercoaster?", "I should try it"];

    private float nextWave;

    protected override void Start()
    {
        nextWave = waveInterval;
        if (player != null && player.dialog != null)
        {
            player.dialog.ShowSeries(lines, time: 2.5f);
        }
    }

    protected override void Update()
    {
        if (player == null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.F))
        {
            player.SetFrozen(!player.isFrozen);
        }

        if (Time.GameTime >= nextWave)
        {
            nextWave = Time.GameTime + waveInterval;
            if (!player.isFrozen)
            {
                player.PlayAnimation("wave");
            }
        }
    }
}
