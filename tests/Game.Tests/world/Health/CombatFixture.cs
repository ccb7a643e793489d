using System.Numerics;
using Engine;
using Game.Tests.Toolkit.Effects;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.World.Health;

/// <summary>Dealers with given stats, plain health modules with colliders, and an effects manager that shows floating texts.</summary>
internal static class CombatFixture
{
    /// <summary>A character whose combined stats hold <paramref name="stats"/>, at full health of 100.</summary>
    public static PlayerCharacter Dealer(params (string id, double value)[] stats)
    {
        var dealer = CharacterFixture.Player("dealer");
        var collection = new StatCollection();
        foreach (var (id, value) in stats)
        {
            collection.AddStat(id, value);
        }

        dealer.combinedStats.Combine(collection);
        dealer.health!.SetMaxHealth(100);
        return dealer;
    }

    /// <summary>A health module on an entity at <paramref name="position"/>, with sphere colliders of radius 0.5 on the hitbox layer.</summary>
    public static Damageable Target(double health = 100, Vector3 position = default, int colliders = 1, string name = "Target")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Layer = HitboxLayer;
        var entity = go.AddComponent<Entity>();
        var module = go.AddComponent<Damageable>();
        module.Initialize(entity);
        module.SetMaxHealth(health);
        for (var i = 0; i < colliders; i++)
        {
            var part = new GameObject(name + " part " + i);
            part.Layer = HitboxLayer;
            part.Transform.SetParent(go.Transform, false);
            part.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        return module;
    }

    public const int HitboxLayer = 9;

    /// <summary>Game settings whose hitbox mask is the fixture's layer (or the given mask).</summary>
    public static void Settings(int? mask = null)
    {
        var settings = DataAsset.CreateInstance<GameSettings>();
        settings.layerHitbox = mask ?? (1 << HitboxLayer);
        Engine.Resources.Add("GameSettings", settings);
    }

    public static void FloatingTexts()
    {
        var template = EffectFixtures.Plain("Number");
        template.AddComponent<TextMesh>();
        EffectFixtures.Manager(f => EffectFixtures.Slot(f.floatingText, template, BaseFXManager.CreationMode.INSTANTIATE));
    }

    public static List<string> Texts() => [.. EngineObject.FindObjectsOfType<TextMesh>().Select(t => t.Text).Where(t => t.Length > 0)];
}
