namespace Maltrove.Config;

/// <summary>Offers values of a field of entries nested below the configuration path.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigNestedValueSelectorAttribute(string path, string fieldName) : ConfigValueSelectorAttribute(path, fieldName)
{
}
