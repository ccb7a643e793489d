namespace Maltrove;

public static partial class ExtensionMethods
{
    /// <summary>A sequence of exactly that one item.</summary>
    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }
}
