namespace Engine;

/// <summary>
/// Marks a non-public field as content: template copies, asset copies and the record serialiser take it
/// like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
