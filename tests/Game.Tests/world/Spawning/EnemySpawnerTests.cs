/*
 * Checks that an enemy spawner refills a slot after a death, and how the nearest spawner is found.
 * Spawner builds one with two slots and a wait of 1 after a harvest, with an optional enemy as its
 * template. The constructor lays the ground and the item database before any character is made.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.AI;
using Game.Tests.World.Items;
using Game.Tests.World.Weapons;

namespace Game.Tests.World.Spawning;

public sealed class EnemySpawnerTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);

    public EnemySpawnerTests()
    {
        AIFixture.Ground();
        ItemFixture.Database(WeaponFixture.Weapon());
    }

    public void Dispose() => host.Dispose();

    private static EnemySpawner Spawner(Vector3 at, EnemyCharacter? template = null)
    {
        var go = new GameObject("Spawner");
        go.Transform.Position = at;
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.timing = TimedSpawnerOptions.TimingType.INSTANT;
        spawner.maxProduction = 2;
        spawner.timeToProductionAfterHarvest = 1;
        if (template != null)
        {
            spawner.enemies.Add(template);
        }

        return spawner;
    }

    [Fact]
    public void AnEnemyThatDies_FreesItsSlotAtDeath_BeforeItsObjectGoes_AndTheSpawnerSendsAnother()
    {
        var template = AIFixture.Character<EnemyCharacter>(Vector3.Zero, e => WeaponFixture.Arm(e));
        // The template is switched off so that it takes no part in the scene itself; the spawner's
        // two enemies are counted apart from it.
        template.GameObject.SetActive(false);
        var spawner = Spawner(new Vector3(4, 0, 4), template);
        host.StepUntilGameTime(1.2);
        Assert.Equal(2, spawner.numItems);
        var enemy = spawner.items[0]!;
        // Both were sent out on the spawner's spot, and have stepped apart by their radii.
        Assert.InRange(Vector3.Distance(new Vector3(4, 0, 4), enemy.Transform.Position), 0f, enemy.agent!.Radius + 0.05f);

        Damage.DealDamage(null, new Damage { baseDamage = 1000 }, enemy.Transform.Position, enemy.health);

        // The slot is free as soon as the damage lands, while the enemy's object still exists and
        // plays its death.
        Assert.Equal(1, spawner.numItems);
        Assert.True(enemy != null && enemy.IsPlayingAnimation("Death"));
        host.StepUntilGameTime(2.5);
        // The variable still holds a reference; comparing equal to null is how a destroyed object
        // shows itself.
        Assert.True(enemy == null);
        Assert.Equal(2, spawner.numItems);
    }

    [Fact]
    public void FindNearest_GivesNoneOverNone_AndTheFirstEnabledOnATie()
    {
        Assert.Null(EnemySpawner.FindNearest(Vector3.Zero));
        // The first two spawners are both 3 away from the origin, so the one enabled first must
        // win; the third, at 9, is out of the running.
        var first = Spawner(new Vector3(3, 0, 0));
        Spawner(new Vector3(-3, 0, 0));
        Spawner(new Vector3(0, 0, 9));

        Assert.Same(first, EnemySpawner.FindNearest(Vector3.Zero));
    }
}
