namespace Coaster.Bench.Content;

/// <summary>Which frames of a ride a benchmark measures.</summary>
public enum RidePhase
{
    /// <summary>On the way down the track, every cart and rider moving, the camera following.</summary>
    Riding,

    /// <summary>The tumbling pile from 150 frames after the crash: free bodies, effects, the camera over the landing.</summary>
    Crashed,
}
