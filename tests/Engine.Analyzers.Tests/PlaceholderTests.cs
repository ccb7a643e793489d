/*
 * Declares an empty test class that contributes no tests.
 */
namespace Engine.Analyzers.Tests;

public class PlaceholderTests
{
}
