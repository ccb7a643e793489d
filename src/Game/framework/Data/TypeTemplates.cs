using Engine;

namespace Tolm.Core;

/// <summary>What the asset and component databases do alike over their lists of templates.</summary>
internal static class TypeTemplates
{
    public const string RecordKey = "data";

    /// <summary>The first template with exactly this id; a linear search, as lists are short.</summary>
    public static T? Find<T>(List<T>? list, string? id)
        where T : EngineObject, ITypeIdentified
    {
        if (list == null)
        {
            return null;
        }

        foreach (var template in list)
        {
            if (template != null && string.Equals(template.typeId, id, StringComparison.Ordinal))
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>A member per template in list order; a later template with the same id replaces the earlier one's value in place.</summary>
    public static JSONObject Serialize<T>(List<T> list)
        where T : EngineObject, ITypeIdentified
    {
        var json = new JSONObject();
        foreach (var template in list)
        {
            if (template != null)
            {
                json.Add(template.typeId ?? "", template.SerializeJSON());
            }
        }

        return json;
    }

    public static void Deserialize<T>(List<T> list, JSONNode data)
        where T : EngineObject, ITypeIdentified
    {
        foreach (var name in data.Keys.ToList())
        {
            var template = Find(list, name);
            if (template != null)
            {
                template.DeserializeJSON(data[name]);
            }
        }
    }

    public static void Save(IJsonSerializable database, string storeName) =>
        Database.Write<JSONNode>(storeName, RecordKey, database.SerializeJSON());

    public static JSONNode Load(string storeName) => Database.Read<JSONNode>(storeName, RecordKey, "{}");
}
