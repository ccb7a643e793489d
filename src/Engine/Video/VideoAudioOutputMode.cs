namespace Engine;

/// <summary>Where a video's sound would go; the stand-in player plays no sound either way.</summary>
public enum VideoAudioOutputMode
{
    None = 0,
    Direct = 1,
}
