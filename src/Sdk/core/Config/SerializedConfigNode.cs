using Engine;
using Maltrove.Serialization.Json;

namespace Maltrove.Config;

/// <summary>
/// A section that carries free-form generic data beside its fields: a tree kept, as JSON text, in
/// <c>serializedGenericData</c>, from which the section's generic-object fields are written (one sub-tree per field path).
/// </summary>
/// <remarks>Main thread, like every section.</remarks>
public abstract class SerializedConfigNode : ConfigNode, IGenericDataProvider
{
    // The settings editor keeps the generic data here; nothing in the running app writes it.
    [SerializeField]
    [DontSerializeToJson]
    private string serializedGenericData = "";

    private PropertyTree? genericData;
    private bool dirty = true;

    /// <summary>The generic data, read from its text on first use and after <see cref="MarkDirty"/>.</summary>
    public PropertyTree GenericData
    {
        get
        {
            UpdateIfDirty();
            return genericData!;
        }
    }

    /// <summary>The stored text has changed: the tree is read again at its next use.</summary>
    public void MarkDirty() => dirty = true;

    public void UpdateIfDirty()
    {
        if (!dirty && genericData is not null)
        {
            return;
        }

        dirty = false;
        genericData = new PropertyTree();
        if (string.IsNullOrWhiteSpace(serializedGenericData))
        {
            return;
        }

        try
        {
            genericData = Json.GetPropertyTreeFromJson(serializedGenericData);
        }
        catch (InvalidJsonFormatException e)
        {
            Log.ErrorFormat("The generic data of '{0}' cannot be read; it is taken as empty.\n{1}", Key, e.Message);
        }
    }

    /// <summary>The sub-tree at a path of field names and indexes ("" is the whole tree), or none.</summary>
    public PropertyTree? GetGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var tree = GenericData;
        foreach (var step in Steps(path))
        {
            if (!tree.PropertyTrees.TryGetValue(step, out var next))
            {
                return null;
            }

            tree = next;
        }

        return tree;
    }

    /// <summary>The sub-tree at a path, made with the trees on the way when missing.</summary>
    public PropertyTree GetOrCreateGenericData(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var tree = GenericData;
        foreach (var step in Steps(path))
        {
            if (!tree.PropertyTrees.TryGetValue(step, out var next))
            {
                next = new PropertyTree();
                tree.RemoveProperty(step);
                tree.AddPropertyTree(step, next);
            }

            tree = next;
        }

        return tree;
    }

    private static string[] Steps(string path) => path.Split(PropertyTree.ConfigTreeSeparatorChar, StringSplitOptions.RemoveEmptyEntries);
}
