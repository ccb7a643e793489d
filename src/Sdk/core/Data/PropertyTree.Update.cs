/*
 * Merges a patch in two phases, so that change handlers see the finished tree and not a
 * half-merged one. Merge walks both trees with tree events off and collects each changed leaf with
 * its old text; Update then raises the changes. Sub-trees and leaves that are new here are taken
 * over as the patch's own objects, not copied.
 */
namespace Maltrove;

public partial class PropertyTree
{
    /// <summary>
    /// Merges a patch: sub-trees recursively, leaves by text. Leaves whose text changed raise their change after the
    /// whole merge, in the order met, then <see cref="ObjectChanged"/> once. A leaf takes the patch leaf's JSON type.
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var changed = new List<(SmartProperty<string> Leaf, string Old)>();
        Merge(patch, changed);
        foreach (var (leaf, old) in changed)
        {
            leaf.SendUpdateEvent(old);
        }

        OnObjectChanged();
    }

    private void Merge(PropertyTree patch, List<(SmartProperty<string> Leaf, string Old)> changed)
    {
        // Each tree has its own flag, which the recursion sets level by level; the earlier value
        // is put back even when the merge throws.
        var wasDisabled = disableEvents;
        disableEvents = true;
        try
        {
            foreach (var (key, subtree) in patch.propertyTrees)
            {
                if (propertyTrees.TryGetValue(key, out var mine))
                {
                    mine.Merge(subtree, changed);
                    continue;
                }

                // A key names a leaf or a tree, not both, so an existing leaf gives way to the
                // patch's tree.
                properties.Remove(key);
                propertyTrees.Add(key, subtree);
            }

            foreach (var (key, leaf) in patch.properties)
            {
                // Tested first because a withdrawn leaf also has the text "null" and would
                // otherwise be stored as a value.
                if (leaf is WithdrawnLeaf)
                {
                    properties.Remove(key);
                    propertyTrees.Remove(key);
                }
                else if (propertyTrees.ContainsKey(key))
                {
                    if (leaf.Value == "null")
                    {
                        propertyTrees.Remove(key);
                        properties.Add(key, leaf);
                    }
                    else
                    {
                        Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                    }
                }
                else if (properties.TryGetValue(key, out var mine))
                {
                    var old = mine.Value;
                    if (mine is ITypedLeaf typed && leaf is ITypedLeaf patchTyped)
                    {
                        typed.TakeTypeOf(patchTyped);
                    }

                    // Update stores the text silently and returns false for an equal one, so
                    // patching "5" with "5" raises no leaf change, though the JSON type may still
                    // have been taken over.
                    if (mine.Update(leaf.Value))
                    {
                        changed.Add((mine, old));
                    }
                }
                else
                {
                    properties.Add(key, leaf);
                }
            }
        }
        finally
        {
            disableEvents = wasDisabled;
        }
    }

    /// <summary>Puts another leaf in place of the one at <paramref name="key"/>, keeping its place.</summary>
    internal void ReplaceProperty(string key, SmartProperty<string> leaf) => properties[key] = leaf;
}
