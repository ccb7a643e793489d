namespace Maltrove;

/// <summary>A name the type had in earlier versions; stored data that still uses it finds the type.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute(string previousFullName) : Attribute
{
    public string PreviousName { get; } = previousFullName;
}
