namespace Engine;

/// <summary>
/// A way out of a state (or out of any state of the layer) to <see cref="destination"/>, taken when every condition
/// holds and, with <see cref="hasExitTime"/>, once the state's normalised time reaches <see cref="exitTime"/>.
/// A transition with neither conditions nor an exit time is never taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>The name of a state in the same layer.</summary>
    public string destination = "";

    public List<AnimatorCondition> conditions = [];

    public bool hasExitTime;

    /// <summary>Normalised time of the source state; below 1 on a looping state it is reached once per loop.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds over which the two states blend; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: whether the destination may restart itself.</summary>
    public bool canTransitionToSelf;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }
}
