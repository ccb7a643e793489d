namespace Maltrove.Config;

/// <summary>
/// The settings editor leaves the field out of the configuration file it writes (it hands this type to the writer's
/// list of skipped attributes); the running app reads and writes the field as any other.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfigAttribute : Attribute
{
}
