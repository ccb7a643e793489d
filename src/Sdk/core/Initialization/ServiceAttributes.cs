namespace Maltrove;

/// <summary>On a service interface: where the configuration names its implementation, and the one used when it names none.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType) : Attribute
{
    /// <summary>The '/'-separated configuration path of the implementation's type name.</summary>
    public string TypeKey { get; } = typeKey;

    public string DefaultType { get; } = defaultType;
}

/// <summary>On a service interface: a service class is known by the first of its interfaces that carries this.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}

/// <summary>Whether a failed start of the service fails the core's start.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceInitializationConfigurationAttribute : Attribute
{
    public bool FailCoreInitializationOnServiceInitializationFail { get; set; }
}

/// <summary>The services that must exist, once each, and start before this one. An empty list: none.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class RequiredServicesAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<string> RequiredServicesTypeNames { get; } = [.. types.Select(static t => t.FullName!)];

    internal IReadOnlyList<Type> Types { get; } = types;
}

/// <summary>The older name of <see cref="RequiredServicesAttribute"/>; it counts the same.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute(params Type[] types) : RequiredServicesAttribute(types)
{
}

/// <summary>Services that start before this one when they exist.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class InitializeAfterServicesAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<string> ServicesTypeNames { get; } = [.. types.Select(static t => t.FullName!)];

    internal IReadOnlyList<Type> Types { get; } = types;
}

/// <summary>The older name of <see cref="InitializeAfterServicesAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute(params Type[] types) : InitializeAfterServicesAttribute(types)
{
}
