/*
 * Gives the type lookup tests a small hierarchy to search, with an unrelated type and a
 * constrained generic.
 */
namespace Sdk.Tests.core.Utility.Shapes;

public interface IShape
{
}

public abstract class Shape : IShape
{
}

public sealed class Circle : Shape
{
}

public class Square : Shape
{
}

public sealed class Tile : Square
{
}

public sealed class Unrelated
{
}

public sealed class Box<T>
    where T : IShape
{
}
