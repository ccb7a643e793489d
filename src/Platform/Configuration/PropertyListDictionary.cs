using System.Collections;
using Claunia.PropertyList;

namespace Platform.Configuration;

/// <summary>The root dictionary of a property list, each value in its text form (<see cref="PropertyListReader.ToText"/>).</summary>
public sealed class PropertyListDictionary : IReadOnlyDictionary<string, string>
{
    private readonly Dictionary<string, string> texts;

    internal PropertyListDictionary(NSDictionary root)
    {
        Raw = root;
        texts = root.ToDictionary(static pair => pair.Key, static pair => PropertyListReader.ToText(pair.Value), StringComparer.Ordinal);
    }

    /// <summary>The parsed values, for callers that need more than text.</summary>
    public NSDictionary Raw { get; }

    public int Count => texts.Count;

    public IEnumerable<string> Keys => texts.Keys;

    public IEnumerable<string> Values => texts.Values;

    public string this[string key] => texts[key];

    /// <summary>The value's text, or <paramref name="fallback"/> when the key is absent.</summary>
    public string GetText(string key, string fallback = "") => texts.TryGetValue(key, out var text) ? text : fallback;

    public bool ContainsKey(string key) => texts.ContainsKey(key);

    public bool TryGetValue(string key, out string value) => texts.TryGetValue(key, out value!);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => texts.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
