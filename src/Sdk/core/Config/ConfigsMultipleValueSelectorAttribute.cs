namespace Maltrove.Config;

/// <summary>Offers values of a field of entries at the configuration path, of which several may be chosen.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigsMultipleValueSelectorAttribute(string path, string fieldName) : ConfigValueSelectorAttribute(path, fieldName)
{
}
