namespace Engine;

/// <summary>
/// A call by method name at a time of a clip, sent to the behaviours of the animator's object
/// (<see cref="GameObject.SendMessage"/>).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip; an event at the clip's length fires at its last frame.</summary>
    public float time;

    public string functionName = "";

    public AnimationEventParameter parameter;

    public float floatParameter;

    public int intParameter;

    public string stringParameter = "";

    public EngineObject? objectReferenceParameter;

    internal object? Argument => parameter switch
    {
        AnimationEventParameter.Float => floatParameter,
        AnimationEventParameter.Int => intParameter,
        AnimationEventParameter.String => stringParameter,
        AnimationEventParameter.Object => objectReferenceParameter,
        AnimationEventParameter.Event => this,
        _ => null,
    };
}
