using Engine;

namespace Coaster.Content;

/// <summary>
/// Steps through the track scene by itself: every few seconds the track grows by a downhill segment, and after the
/// longest the next level comes with its track back at length 0. L and N do the same steps by hand.
/// </summary>
public sealed class TrackDemo : Behaviour
{
    public Upgrade? trackLength;
    public float secondsPerStep = 2.5f;

    private float untilStep;

    protected override void Start() => untilStep = secondsPerStep;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.L))
        {
            Lengthen();
        }

        if (Input.GetKeyDown(KeyCode.N))
        {
            NextLevel();
        }

        untilStep -= Time.DeltaTime;
        if (untilStep > 0)
        {
            return;
        }

        untilStep = secondsPerStep;
        if (trackLength != null && trackLength.isMaxLevel)
        {
            NextLevel();
        }
        else
        {
            Lengthen();
        }
    }

    private void Lengthen()
    {
        if (trackLength != null)
        {
            trackLength.LevelUp(1);
        }
    }

    /// <summary>As the main screen's next-level button: the level steps first, then the track length drops to 0.</summary>
    private void NextLevel()
    {
        var levels = LevelManager.instance;
        if (levels != null)
        {
            levels.IncrementLevel();
        }

        if (trackLength != null)
        {
            trackLength.ResetLevel();
        }
    }
}
