namespace Engine;

public sealed class AnimatorState
{
    public string name = "";

    public string tag = "";

    /// <summary>The clip played; a state without one poses nothing and lasts one second.</summary>
    public AnimationClip? clip;

    public float speed = 1f;

    /// <summary>When set, a float parameter that multiplies <see cref="speed"/>.</summary>
    public string speedParameter = "";

    public List<AnimatorStateTransition> transitions = [];

    public AnimatorStateTransition AddTransition(string destination, bool hasExitTime = false, float exitTime = 1f, float duration = 0f)
    {
        var transition = new AnimatorStateTransition { destination = destination, hasExitTime = hasExitTime, exitTime = exitTime, duration = duration };
        transitions.Add(transition);
        return transition;
    }
}
