using Engine;

namespace Coaster.Content;

/// <summary>
/// Puts the follow camera straight at its goal whenever a new track stands outside a ride, so the menu opens on the
/// station rather than gliding there from wherever the previous track left it.
/// </summary>
public sealed class CameraSnapOnBuild : Behaviour
{
    public RollercoasterTrackBuilder? builder;
    public SimpleCameraFollow? follow;

    protected override void OnEnable()
    {
        if (builder != null)
        {
            builder.onTrackBuilt += Snap;
        }
    }

    protected override void OnDisable()
    {
        if (builder != null)
        {
            builder.onTrackBuilt -= Snap;
        }
    }

    private void Snap()
    {
        if (follow != null && GameEvents.state != GameEvents.State.PLAYING)
        {
            follow.RefreshInstant(follow.target);
        }
    }
}
