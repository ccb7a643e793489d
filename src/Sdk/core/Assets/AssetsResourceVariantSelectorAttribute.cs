namespace Maltrove.Assets;

/// <summary>Marks a text field that names a resource variant; a configuration editor offers no values for it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetsResourceVariantSelectorAttribute : Attribute
{
    public static List<string> GetOptions() => [];
}
