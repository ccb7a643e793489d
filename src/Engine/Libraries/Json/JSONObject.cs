/*
 * Keeps members in a list, which gives their order, and a dictionary from key to list position,
 * which gives lookup without a scan. Add, Remove and Clear must change both together, so that the
 * position stored for a key is where its member stands. The string indexer writes through Add and
 * reads through TryGetValue.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A JSON object. Members keep the order in which they were first added; setting a member that is already
/// present replaces its value in place.
/// </summary>
public sealed class JSONObject : JSONNode, IEnumerable<KeyValuePair<string, JSONNode>>
{
    private readonly List<KeyValuePair<string, JSONNode>> members = [];
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Id" and "id" are two members.
    /// </summary>
    private readonly Dictionary<string, int> indexByKey = new(StringComparer.Ordinal);

    public override JSONNodeKind Kind => JSONNodeKind.Object;

    public override int Count => members.Count;

    public override IEnumerable<string> Keys => members.Select(static m => m.Key);

    public override IEnumerable<JSONNode> Children => members.Select(static m => m.Value);

    public override JSONNode this[string key]
    {
        get => TryGetValue(key, out var value) ? value : Missing;
        set => Add(key, value);
    }

    /// <summary>Adds a member, or replaces the value of the member with that name where it stands.</summary>
    public void Add(string key, JSONNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var node = value ?? new JSONNull();
        if (indexByKey.TryGetValue(key, out var index))
        {
            // The position is unchanged, so the dictionary needs no update here.
            members[index] = new(key, node);
            return;
        }

        // Taken before the append, the count is the new member's position: 0 for the first.
        indexByKey[key] = members.Count;
        members.Add(new(key, node));
    }

    public bool TryGetValue(string key, out JSONNode value)
    {
        // A null key reads as absent here, while Add throws for it.
        if (key is not null && indexByKey.TryGetValue(key, out var index))
        {
            value = members[index].Value;
            return true;
        }

        value = Missing;
        return false;
    }

    public override bool HasKey(string key) => key is not null && indexByKey.ContainsKey(key);

    public bool Remove(string key)
    {
        if (!indexByKey.Remove(key, out var index))
        {
            return false;
        }

        members.RemoveAt(index);
        // Members after the removed one have moved down by one. Removing b from a, b, c leaves c
        // at 1 while the dictionary still says 2, so each later entry is rewritten.
        for (var i = index; i < members.Count; i++)
        {
            indexByKey[members[i].Key] = i;
        }

        return true;
    }

    public void Clear()
    {
        members.Clear();
        indexByKey.Clear();
    }

    public override JSONNode Clone()
    {
        var copy = new JSONObject();
        foreach (var (key, value) in members)
        {
            copy.Add(key, value.Clone());
        }

        return copy;
    }

    public IEnumerator<KeyValuePair<string, JSONNode>> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
