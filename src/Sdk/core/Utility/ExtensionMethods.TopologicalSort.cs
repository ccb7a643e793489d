namespace Maltrove;

public static partial class ExtensionMethods
{
    /// <summary>
    /// Orders the items so that each follows its dependencies, walking depth-first in list order; the dependencies of
    /// an item are asked for when it is visited.
    /// </summary>
    /// <exception cref="InvalidOperationException">An item depends on itself through others: "Cyclic dependency found on item '...'".</exception>
    public static List<T> TopologicalSort<T>(this IEnumerable<T> items, Func<T, IEnumerable<T>> dependencies)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(dependencies);
        var sorted = new List<T>();
        var state = new Dictionary<T, bool>(ReferenceEqualityComparer.Instance as IEqualityComparer<T> ?? EqualityComparer<T>.Default);
        foreach (var item in items)
        {
            Visit(item);
        }

        return sorted;

        void Visit(T item)
        {
            if (state.TryGetValue(item, out var done))
            {
                if (!done)
                {
                    throw new InvalidOperationException($"Cyclic dependency found on item '{item}'");
                }

                return;
            }

            state[item] = false;
            foreach (var dependency in dependencies(item))
            {
                Visit(dependency);
            }

            state[item] = true;
            sorted.Add(item);
        }
    }
}
