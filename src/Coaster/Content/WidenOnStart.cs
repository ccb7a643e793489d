using Engine;

namespace Coaster.Content;

/// <summary>Switches the follow camera to its "wide" preset on the first frame, so the field of view eases out as the ride begins.</summary>
public sealed class WidenOnStart : Behaviour
{
    protected override void Start()
    {
        var follow = GetComponent<SimpleCameraFollow>();
        if (follow != null)
        {
            follow.ApplyPreset("wide");
        }
    }
}
