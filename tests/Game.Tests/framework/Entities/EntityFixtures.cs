using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Entities;

/// <summary>A module holding one count under its own key; every change saves the owner, as real modules do.</summary>
internal sealed class CounterModule : EntityModule
{
    public string key = "counter";
    public int count;
    public int restored;

    public override string saveKey => key;

    public void Add(int amount)
    {
        count += amount;
        owner.Save();
    }

    public override JSONNode SerializeJSON() => new JSONObject { ["count"] = count };

    public override void DeserializeJSON(JSONNode data)
    {
        count = data["count"].AsInt;
        restored++;
    }
}

/// <summary>A module whose record is whatever the test sets, under the default key (its object's name).</summary>
internal sealed class NodeModule : EntityModule
{
    public JSONNode json = new JSONObject();
    public List<string> received = [];

    public override JSONNode SerializeJSON() => json;

    public override void DeserializeJSON(JSONNode data) => received.Add(data.ToString());
}

/// <summary>A module that sets up its default and saves while it is initialised, before its entity has loaded.</summary>
internal sealed class EagerModule : EntityModule
{
    public int level = 1;

    public override string saveKey => "eager";

    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        level = 1;
        entity.Save();
    }

    public override JSONNode SerializeJSON() => new JSONObject { ["level"] = level };

    public override void DeserializeJSON(JSONNode data) => level = data["level"].AsInt;
}

/// <summary>A module that fails on any record of its own, as a module with a bug or an unexpected shape would.</summary>
internal sealed class FailingModule : EntityModule
{
    public override string saveKey => "failing";

    public override void DeserializeJSON(JSONNode data) => throw new InvalidOperationException("cannot restore " + data);
}

internal abstract class AbstractModule : EntityModule
{
}

/// <summary>An entity that sets up its modules in its own wake step, then loads, as characters do.</summary>
internal sealed class WalletEntity : Entity
{
    public CounterModule wallet = null!;

    protected override void OnWake()
    {
        wallet = InitializeModule<CounterModule>(null)!;
        base.OnWake();
    }
}

internal static class EntityFixture
{
    /// <summary>
    /// An entity on a new object with the given modules initialised in order before it wakes; wakes it unless told not
    /// to.
    /// </summary>
    public static Entity Create(string? type, IEnumerable<EntityModule> modules, bool wake = true, string name = "entity")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var entity = go.AddComponent<Entity>();
        entity.type = type;
        foreach (var module in modules)
        {
            entity.InitializeModule<EntityModule>(module);
        }

        if (wake)
        {
            go.SetActive(true);
        }

        return entity;
    }

    /// <summary>A counter module on its own object, under the given save key.</summary>
    public static CounterModule Counter(string key, int count = 0)
    {
        var go = new GameObject(key);
        var module = go.AddComponent<CounterModule>();
        module.key = key;
        module.count = count;
        return module;
    }

    public static NodeModule Node(string objectName, JSONNode json)
    {
        var module = new GameObject(objectName).AddComponent<NodeModule>();
        module.json = json;
        return module;
    }

    public static string? Record(string? type) => Prefs.HasKey((type ?? "") + ".saveData") ? Prefs.GetString((type ?? "") + ".saveData") : null;
}

/// <summary>A module that (wrongly) saves its owner while it restores.</summary>
internal sealed class SaveOnRestoreModule : EntityModule
{
    public int value;

    public override string saveKey => "restless";

    public override JSONNode SerializeJSON() => new JSONObject { ["value"] = value };

    public override void DeserializeJSON(JSONNode data)
    {
        value = data["value"].AsInt;
        owner.Save();
    }
}
