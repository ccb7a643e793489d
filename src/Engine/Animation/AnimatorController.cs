namespace Engine;

/// <summary>
/// The state machines an <see cref="Animator"/> runs: layers of named states with clips, the parameters that drive
/// their transitions, and optionally the skeleton's bone map for humanoid bone lookup.
/// Shared between animators; each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorControllerLayer> layers = [];

    public List<AnimatorControllerParameter> parameters = [];

    /// <summary>Used by animators that have no avatar of their own.</summary>
    public Avatar? avatar;

    public AnimatorController()
    {
        Name = "AnimatorController";
    }

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var layer = new AnimatorControllerLayer { name = layerName };
        layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter { name = parameterName, type = type };
        parameters.Add(parameter);
        return parameter;
    }
}
