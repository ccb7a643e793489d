namespace Maltrove;

/// <summary>On a service interface: where the configuration names its implementation, and the one used when it names none.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType) : Attribute
{
    /// <summary>The '/'-separated configuration path of the implementation's type name.</summary>
    public string TypeKey { get; } = typeKey;

    public string DefaultType { get; } = defaultType;
}
