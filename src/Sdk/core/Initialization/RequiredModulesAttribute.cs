namespace Maltrove;

/// <summary>The older name of <see cref="RequiredServicesAttribute"/>; it counts the same.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute(params Type[] types) : RequiredServicesAttribute(types)
{
}
