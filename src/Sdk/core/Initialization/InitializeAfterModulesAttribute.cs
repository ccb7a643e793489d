namespace Maltrove;

/// <summary>The older name of <see cref="InitializeAfterServicesAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute(params Type[] types) : InitializeAfterServicesAttribute(types)
{
}
