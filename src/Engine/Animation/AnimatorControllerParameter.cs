/*
 * Holds one parameter's name, its type and default values as data.
 */
namespace Engine;

public sealed class AnimatorControllerParameter
{
    public string name = "";

    public AnimatorControllerParameterType type;

    public float defaultFloat;

    public int defaultInt;

    public bool defaultBool;
}
