namespace Engine;

/// <summary>The built-in resources: data assets by name and type, filled by the content at start-up.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, List<EngineObject>> byName = new(StringComparer.Ordinal);

    public void Add(string name, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (!byName.TryGetValue(name, out var list))
        {
            byName[name] = list = [];
        }

        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = name;
        }

        list.Add(asset);
    }

    public void Remove(string name) => byName.Remove(name);

    /// <summary>The first live asset of that name and type; nothing when there is none.</summary>
    public T? Load<T>(string name)
        where T : EngineObject
    {
        if (!byName.TryGetValue(name, out var list))
        {
            return null;
        }

        foreach (var asset in list)
        {
            if (asset is T t && !t.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T[] LoadAll<T>()
        where T : EngineObject => [.. byName.Values.SelectMany(l => l).OfType<T>().Where(a => !a.IsDestroyed)];
}
