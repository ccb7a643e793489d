namespace Maltrove;

/// <summary>Services that start before this one when they exist.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class InitializeAfterServicesAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<string> ServicesTypeNames { get; } = [.. types.Select(static t => t.FullName!)];

    internal IReadOnlyList<Type> Types { get; } = types;
}
