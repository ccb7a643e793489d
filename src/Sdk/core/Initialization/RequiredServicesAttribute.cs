namespace Maltrove;

/// <summary>The services that must exist, once each, and start before this one. An empty list: none.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class RequiredServicesAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<string> RequiredServicesTypeNames { get; } = [.. types.Select(static t => t.FullName!)];

    internal IReadOnlyList<Type> Types { get; } = types;
}
