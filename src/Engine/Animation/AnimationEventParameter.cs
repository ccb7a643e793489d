namespace Engine;

/// <summary>Which of an animation event's values the called method receives when it takes one parameter.</summary>
public enum AnimationEventParameter
{
    None,
    Float,
    Int,
    String,
    Object,

    /// <summary>The event itself.</summary>
    Event,
}
