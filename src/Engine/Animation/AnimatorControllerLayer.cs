namespace Engine;

/// <summary>A state machine of its own; layers above the first override the poses below by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";

    /// <summary>Ignored for the first layer, which always counts fully.</summary>
    public float defaultWeight = 1f;

    /// <summary>Whether behaviours get <c>OnAnimatorIK</c> for this layer.</summary>
    public bool ikPass = true;

    public List<AnimatorState> states = [];

    /// <summary>The state entered at start; empty takes the first state.</summary>
    public string defaultState = "";

    /// <summary>Transitions tested from whatever state the layer is in, before that state's own.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = [];

    public AnimatorState AddState(string stateName, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState { name = stateName, clip = clip, speed = speed };
        states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var state in states)
        {
            if (state.name == stateName)
            {
                return state;
            }
        }

        return null;
    }
}
