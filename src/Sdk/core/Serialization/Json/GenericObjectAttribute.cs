namespace Maltrove;

/// <summary>The field is written from the generic data of the object being written.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GenericObjectAttribute : Attribute
{
}
