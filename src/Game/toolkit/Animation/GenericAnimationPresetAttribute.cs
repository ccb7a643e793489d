/// <summary>Marks a text field as a type key of the <see cref="GenericAnimation"/> held in the named field; for the editor only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GenericAnimationPresetAttribute : Attribute
{
    public GenericAnimationPresetAttribute(string genericAnimation)
    {
        this.genericAnimation = genericAnimation;
    }

    public string genericAnimation { get; }
}
