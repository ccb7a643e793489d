/*
 * Declares an empty internal static class, with no members or behaviour.
 */
namespace Engine.Analyzers;

internal static class Placeholder
{
}
