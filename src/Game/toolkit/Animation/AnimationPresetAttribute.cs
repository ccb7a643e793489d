/// <summary>Marks a text field as a type key of the preset at an asset path; for the editor only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AnimationPresetAttribute : Attribute
{
    public AnimationPresetAttribute(string presetPath)
    {
        this.presetPath = presetPath;
    }

    public string presetPath { get; }
}
