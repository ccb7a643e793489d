using System.Runtime.CompilerServices;
using Maltrove.Serialization.Json;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// The configuration tree with its typed sections. A section asked for twice is the same object while something
/// holds it; a remote patch updates the sections handed out in place.
/// </summary>
/// <remarks>One thread at a time.</remarks>
public class Config : PropertyTree
{
    private ConditionalWeakTable<PropertyTree, WeakReference<object>> deserializedObjectsReferences = [];
    private readonly Dictionary<string, WeakReference<object>> defaultObjectsReferences = new(StringComparer.Ordinal);

    public Config()
    {
    }

    /// <summary>Takes over a parsed tree's leaves, sub-trees and layout.</summary>
    public Config(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        HasSequentialLayout = tree.HasSequentialLayout;
        foreach (var (key, leaf) in tree.Properties)
        {
            properties.Add(key, leaf);
        }

        foreach (var (key, subtree) in tree.PropertyTrees)
        {
            propertyTrees.Add(key, subtree);
        }
    }

    public T? GetDeserializedPropertyTree<T>(string key)
        where T : class => GetDeserializedPropertyTree(typeof(T), key) as T;

    /// <summary>The section at <paramref name="key"/> as a <paramref name="type"/>; the type's defaults when it is missing or unreadable.</summary>
    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(key);
        var tree = GetPropertyTree(key);
        if (tree is null)
        {
            return GetDefaultObject(type, key);
        }

        var cacheable = true;
        if (deserializedObjectsReferences.TryGetValue(tree, out var reference) && reference.TryGetTarget(out var cached))
        {
            if (type.IsInstanceOfType(cached))
            {
                return cached;
            }

            Log.ErrorFormat("Requested property tree as type '{0}' is incompatible with instance cache (type '{1}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.", type, cached.GetType());
            cacheable = false;
        }

        object? made;
        try
        {
            made = Deserialize(type, tree);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Error while deserializing config for key {0}:\n{1}\n{2}\n{3}. Defaulting values", key, e.GetType().Name, e.Message, e.StackTrace);
            return GetDefaultObject(type, key);
        }

        if (made is null)
        {
            return GetDefaultObject(type, key);
        }

        if (cacheable)
        {
            deserializedObjectsReferences.AddOrUpdate(tree, new WeakReference<object>(made));
        }

        return made;
    }

    /// <summary>The section of a <see cref="JsonConfigNode"/> type, under its catalogue name.</summary>
    public T? GetConfigNode<T>()
        where T : class
    {
        if (!typeof(JsonConfigNode).IsAssignableFrom(typeof(T)))
        {
            Log.ErrorFormat("Unable to retrieve config node key for config node of type '{0}'. Please provide config node explicitly for this type.", typeof(T));
            return null;
        }

        return GetDeserializedPropertyTree<T>(ReflectionUtility.GetCatalogueName(typeof(T)));
    }

    /// <summary>Merges a patch, then updates in place every handed-out section whose data it touched.</summary>
    public override void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var withdrawn = new List<(string? Key, object Live)>();
        FindWithdrawnObjects(this, patch, true, withdrawn);
        base.Update(patch);
        AdoptDefaultObjects(patch);
        UpdateLiveObjects(this, patch);
        foreach (var (key, live) in withdrawn)
        {
            ObjectUpdater.Reset(live);
            if (key is not null)
            {
                defaultObjectsReferences[key] = new WeakReference<object>(live);
            }
        }
    }

    public void ClearWeakReferences() => deserializedObjectsReferences = [];

    /// <summary>The live section made from this sub-tree, if any.</summary>
    internal object? GetLiveObject(PropertyTree tree) =>
        deserializedObjectsReferences.TryGetValue(tree, out var reference) && reference.TryGetTarget(out var live) ? live : null;

    // A section handed out with defaults because the configuration lacked it becomes the live object of the tree a
    // patch brings, so its holders (the logger, the services) follow the patch like any other section.
    private void AdoptDefaultObjects(PropertyTree patch)
    {
        foreach (var key in patch.PropertyTrees.Keys)
        {
            if (defaultObjectsReferences.Remove(key, out var reference) && reference.TryGetTarget(out var made) &&
                PropertyTrees.TryGetValue(key, out var tree) && GetLiveObject(tree) is null)
            {
                deserializedObjectsReferences.AddOrUpdate(tree, new WeakReference<object>(made));
            }
        }
    }

    // Handed-out sections whose whole sub-tree the patch takes away; they go back to their constructor's values, and
    // a top-level one is again the default object of its key.
    private void FindWithdrawnObjects(PropertyTree tree, PropertyTree patch, bool top, List<(string? Key, object Live)> found)
    {
        foreach (var (key, leaf) in patch.Properties)
        {
            if (leaf is WithdrawnLeaf && tree.PropertyTrees.TryGetValue(key, out var subtree) && GetLiveObject(subtree) is { } live)
            {
                found.Add((top ? key : null, live));
            }
        }

        foreach (var (key, subPatch) in patch.PropertyTrees)
        {
            if (tree.PropertyTrees.TryGetValue(key, out var subtree) && GetLiveObject(subtree) is null)
            {
                FindWithdrawnObjects(subtree, subPatch, false, found);
            }
        }
    }

    private void UpdateLiveObjects(PropertyTree merged, PropertyTree patch)
    {
        foreach (var (key, patchTree) in patch.PropertyTrees)
        {
            if (!merged.PropertyTrees.TryGetValue(key, out var mergedTree))
            {
                continue;
            }

            if (GetLiveObject(mergedTree) is { } live)
            {
                ObjectUpdater.Update(live, patchTree, mergedTree);
            }
            else
            {
                UpdateLiveObjects(mergedTree, patchTree);
            }
        }
    }

    private static object? Deserialize(Type type, PropertyTree tree)
    {
        try
        {
            return JsonDeserializer.DeserializeFromPropertyTree(type, tree);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Json deserialization exception.\n{0}", e);
            throw;
        }
    }

    private object? GetDefaultObject(Type type, string key)
    {
        if (defaultObjectsReferences.TryGetValue(key, out var reference) && reference.TryGetTarget(out var cached) && type.IsInstanceOfType(cached))
        {
            return cached;
        }

        Log.InfoFormat("Could not find property tree data under {0}. Defaulting values!", key);
        var made = ReflectionUtility.CreateInstance(type);
        if (made is not null)
        {
            defaultObjectsReferences[key] = new WeakReference<object>(made);
        }

        return made;
    }
}
