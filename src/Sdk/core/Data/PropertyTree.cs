namespace Maltrove;

/// <summary>
/// A tree of text values: leaves are <see cref="SmartProperty{T}"/> texts, inner nodes further trees, each key naming
/// one or the other. Paths join keys with "/". Members keep the order they were added in, also after removals.
/// Holds the configuration, its patches and every parsed JSON document.
/// </summary>
/// <remarks>Not locked: one thread at a time.</remarks>
[FormerlyKnownAs("Maltrove.Data.PropertyTree")]
[FormerlyKnownAs("Maltrove.Data.Container")]
public partial class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    protected readonly OrderedDictionary<string, SmartProperty<string>> properties = new(StringComparer.Ordinal);
    protected readonly OrderedDictionary<string, PropertyTree> propertyTrees = new(StringComparer.Ordinal);
    internal bool disableEvents;

    /// <summary>Raised after every change made outside <see cref="Update"/>, and once after each merge.</summary>
    public event Action? ObjectChanged;

    /// <summary>The tree stands for a JSON array; its keys are the element indexes "0", "1", ...</summary>
    public bool HasSequentialLayout { get; set; }

    public IReadOnlyDictionary<string, SmartProperty<string>> Properties => properties;

    public IReadOnlyDictionary<string, PropertyTree> PropertyTrees => propertyTrees;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);

    public bool ContainsPropertyKey(string key) => properties.ContainsKey(key);

    public bool ContainsPropertyTreeKey(string key) => propertyTrees.ContainsKey(key);

    /// <summary>The leaf at the path, or nothing (a missing step on the way logs a warning).</summary>
    public SmartProperty<string>? GetProperty(string path)
    {
        if (path is null)
        {
#pragma warning disable CA2208 // The error names "key", as callers that catch it expect.
            Exceptions.Throw(new ArgumentNullException("key"));
#pragma warning restore CA2208
            return null;
        }

        var (parent, key) = ResolveParent(path, path);
        return parent is not null && parent.properties.TryGetValue(key, out var leaf) ? leaf : null;
    }

    /// <summary>The leaf at the path, made with <paramref name="defaultValue"/> (and the trees on the way) when missing.</summary>
    public SmartProperty<string>? GetProperty(string path, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(path);
        var tree = this;
        var parts = path.Split(ConfigTreeSeparatorChar);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (!tree.propertyTrees.TryGetValue(parts[i], out var next))
            {
                next = new PropertyTree();
                if (tree.AddPropertyTree(parts[i], next) is null)
                {
                    return null;
                }
            }

            tree = next;
        }

        var key = parts[^1];
        return tree.properties.TryGetValue(key, out var leaf) ? leaf : tree.AddProperty(key, defaultValue);
    }

    /// <summary>The sub-tree at the path, or nothing.</summary>
    public PropertyTree? GetPropertyTree(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var (parent, key) = ResolveParent(path, path);
        return parent is not null && parent.propertyTrees.TryGetValue(key, out var tree) ? tree : null;
    }

    public SmartProperty<string>? AddProperty(string key, string? text) => AddProperty(key, new SmartProperty<string>(text!));

    public SmartProperty<string>? AddProperty(string key, SmartProperty<string> leaf)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(leaf);
        if (ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException($"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour."));
            return null;
        }

        properties.Add(key, leaf);
        OnObjectChanged();
        return leaf;
    }

    /// <summary>Sets the text of the leaf of that key, or adds one.</summary>
    public SmartProperty<string>? AddOrUpdateProperty(string key, string? text)
    {
        if (properties.TryGetValue(key, out var leaf))
        {
            leaf.Value = text!;
            OnObjectChanged();
            return leaf;
        }

        return AddProperty(key, text);
    }

    public PropertyTree? AddPropertyTree(string key, PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(tree);
        if (ContainsKey(key))
        {
            Exceptions.Throw(new ArgumentException($"A property tree with the same key '{key}' already exists in the property tree."));
            return null;
        }

        propertyTrees.Add(key, tree);
        OnObjectChanged();
        return tree;
    }

    public bool RemoveProperty(string key)
    {
        var removed = properties.Remove(key);
        if (removed)
        {
            OnObjectChanged();
        }

        return removed;
    }

    public bool RemovePropertyTree(string key)
    {
        var removed = propertyTrees.Remove(key);
        if (removed)
        {
            OnObjectChanged();
        }

        return removed;
    }

    protected virtual void OnObjectChanged()
    {
        if (!disableEvents)
        {
            ObjectChanged?.Invoke();
        }
    }

    /// <summary>The tree that holds the last key of the path, and that key; a missing step logs the warning.</summary>
    private (PropertyTree? Parent, string Key) ResolveParent(string path, string fullPath)
    {
        var tree = this;
        var rest = path;
        while (true)
        {
            var slash = rest.IndexOf(ConfigTreeSeparatorChar, StringComparison.Ordinal);
            if (slash < 0 || tree.ContainsKey(rest))
            {
                return (tree, rest);
            }

            if (!tree.propertyTrees.TryGetValue(rest[..slash], out var next))
            {
                Log.WarningFormat("Requested path {0} cannot be resolved in property tree ", fullPath);
                return (null, rest);
            }

            tree = next;
            rest = rest[(slash + 1)..];
        }
    }
}
