using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Data;

/// <summary>A data type with its own list, a nested record, a shared asset and a JSON form of its level.</summary>
internal sealed class Gadget : BaseScriptableType
{
    public int level;
    public List<int> values = [];
    public GadgetStats stats = new();
    public AdVariant? shared;
    public int initializedRuns;

    public override void OnInstanceInitialized() => initializedRuns++;

    public override JSONNode SerializeJSON() => new JSONObject { ["level"] = level };

    public override void DeserializeJSON(JSONNode data) => level = data["level"].AsInt;
}

internal sealed class GadgetStats
{
    public double power = 1;
}

internal sealed class GadgetDatabase : BaseScriptableTypeDatabase<Gadget>
{
}

internal sealed class GadgetReference : BaseScriptableTypeReference<Gadget>
{
    public GadgetReference()
    {
    }

    public GadgetReference(string? type)
        : base(type)
    {
    }

    public override Gadget? data => GadgetDatabase.Get(TypeOrNone());
}

/// <summary>A second reference kind, to show references of different kinds never compare equal.</summary>
internal sealed class OtherReference : BaseScriptableTypeReference<AdVariant>
{
    public OtherReference(string? type)
        : base(type)
    {
    }

    public override AdVariant? data => AdVariantDatabase.Get(TypeOrNone());
}

internal sealed class Station : BaseComponentType
{
    public int level;

    public override JSONNode SerializeJSON() => new JSONObject { ["level"] = level };

    public override void DeserializeJSON(JSONNode data) => level = data["level"].AsInt;
}

internal sealed class StationDatabase : BaseComponentTypeDatabase<Station>
{
}

internal sealed class StationReference : BaseComponentTypeReference<Station>
{
    public StationReference(string? type)
        : base(type)
    {
    }

    public override Station? data => _instance = StationDatabase.Get(TypeOrNone());
}

internal static class DataFixture
{
    public static Gadget Gadget(string? id, int level = 0)
    {
        var gadget = DataAsset.CreateInstance<Gadget>();
        gadget.type = id;
        gadget.level = level;
        return gadget;
    }

    /// <summary>A database on a new object named <paramref name="name"/>, listing the templates, registered when it wakes.</summary>
    public static GadgetDatabase Database(string name, params Gadget[] templates)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var database = go.AddComponent<GadgetDatabase>();
        database.list.AddRange(templates);
        go.SetActive(true);
        return database;
    }
}
