/*
 * Wraps a list in which null never appears: Add and the indexer store a JSONNull in its place.
 * Nodes go in by reference, so a node added to two arrays is shared until one is cloned.
 */
using System.Collections;

namespace Engine;

/// <summary>A JSON array.</summary>
public sealed class JSONArray : JSONNode, IEnumerable<JSONNode>
{
    private readonly List<JSONNode> elements = [];

    public override JSONNodeKind Kind => JSONNodeKind.Array;

    public override int Count => elements.Count;

    public override IEnumerable<JSONNode> Children => elements;

    /// <summary>Reading out of range gives <see cref="JSONNode.Missing"/>; setting at <see cref="Count"/> appends.</summary>
    public override JSONNode this[int index]
    {
        // The unsigned cast tests both bounds at once: -1 becomes 4294967295, which is never below
        // the count.
        get => (uint)index < (uint)elements.Count ? elements[index] : Missing;
        set
        {
            if (index == elements.Count)
            {
                Add(value);
                return;
            }

            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(index, elements.Count);
            elements[index] = value ?? new JSONNull();
        }
    }

    public void Add(JSONNode? value) => elements.Add(value ?? new JSONNull());

    /// <summary>
    /// Later elements move down one index; unlike reading through the indexer, an index out of
    /// range throws.
    /// </summary>
    public void RemoveAt(int index) => elements.RemoveAt(index);

    public void Clear() => elements.Clear();

    public override JSONNode Clone()
    {
        var copy = new JSONArray();
        foreach (var element in elements)
        {
            // Cloning each element keeps later edits to the copy out of this array.
            copy.Add(element.Clone());
        }

        return copy;
    }

    public IEnumerator<JSONNode> GetEnumerator() => elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
