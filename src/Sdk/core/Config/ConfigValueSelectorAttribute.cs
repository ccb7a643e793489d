namespace Maltrove.Config;

/// <summary>Offers the values of one field of the entries found at a configuration path.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class ConfigValueSelectorAttribute(string path, string fieldName) : SelectorAttribute
{
    /// <summary>The configuration path of the entries, as "section/list".</summary>
    public string Path { get; } = path;

    /// <summary>The field of each entry whose value is offered.</summary>
    public string FieldName { get; } = fieldName;
}
