namespace Engine;

/// <summary>A test of one parameter; a transition is taken when all of its conditions hold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";

    public AnimatorConditionMode mode;

    /// <summary>Compared with float and int parameters.</summary>
    public float threshold;
}
