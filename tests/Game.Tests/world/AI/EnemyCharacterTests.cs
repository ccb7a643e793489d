/*
 * Plays out the life of an enemy against a player: noticing, chasing, punching, giving up, dying,
 * and being found by a nearest search. The constructor lays the ground and fills the item database
 * first, because the enemies and their "fist" weapon are made from inside the tests. A test places
 * its characters, steps the engine at 0.05 s a frame, and then reads the enemy's target and the
 * name of its current job, which shows whether it is waiting or moving.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Characters;
using Game.Tests.World.Items;
using Game.Tests.World.Weapons;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Game.Tests.World.AI;

public sealed class EnemyCharacterTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);

    public EnemyCharacterTests()
    {
        AIFixture.Ground();
        ItemFixture.Database(WeaponFixture.Weapon());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rounds before the cast because a quotient of doubles can land just under a whole number, and
    /// the cast alone would then lose a frame.
    /// </summary>
    private void StepSeconds(double seconds) => host.StepFrames((int)Math.Round(seconds / 0.05));

    private static EnemyCharacter Enemy(Vector3 at, bool armed = true)
    {
        var enemy = AIFixture.Character<EnemyCharacter>(at, e => WeaponFixture.Arm(e, at, ("damage", 10)));
        if (armed)
        {
            enemy.equipment!.EquipItem("weapon", (Weapon)ItemDatabase.CreateInstance("fist")!);
        }

        return enemy;
    }

    private static PlayerCharacter Player(Vector3 at) =>
        CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.Transform.Position = at;
        });

    [Fact]
    public void AnItemNamesItsOwnerAsEnemyOrPlayer_ByWhoEquippedIt()
    {
        var enemy = Enemy(Vector3.Zero);
        // Ten units away is well outside the 3 unit radius at which the theory below has enemies
        // notice a player.
        var fighter = WeaponFixture.Fighter(position: new Vector3(0, 0, 10));
        var enemyFist = enemy.equipment!.currentWeapon!;
        var playerFist = (Weapon)ItemDatabase.CreateInstance("fist")!;
        fighter.equipment!.EquipItem("weapon", playerFist);

        Assert.Equal((enemy, (PlayerCharacter?)null), (enemyFist.ownerEnemy, enemyFist.ownerPlayer));
        Assert.Equal(((EnemyCharacter?)null, fighter), (playerFist.ownerEnemy, playerFist.ownerPlayer));
        Assert.Null(ItemDatabase.CreateInstance("fist")!.ownerEnemy);
    }

    /// <summary>
    /// Each refusing row breaks one condition: the distance is exactly 3, the enemy has no weapon,
    /// or the player is frozen. The 2.99 row meets them all, which shows that the radius itself is
    /// excluded.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true, false, false)]
    [InlineData(2.99f, true, false, true)]
    [InlineData(2.0f, false, false, false)]
    [InlineData(2.0f, true, true, false)]
    public void AnEnemyNoticesOnlyALiveUnfrozenPlayer_StrictlyInsideItsRadius_WhenArmed(float distance, bool armed, bool frozen, bool noticed)
    {
        var player = Player(new Vector3(0, 0, distance));
        var enemy = Enemy(Vector3.Zero, armed);
        host.Step();
        player.SetFrozen(frozen);

        StepSeconds(0.5);

        Assert.Equal(noticed ? player : null, enemy.target);
        Assert.Equal(noticed ? "Move To Object" : "Wait Job", enemy.jobManager!.CurrentJob!.GetName());
    }

    [Fact]
    public void AnEnemyChasesAndPunchesThePlayer_AndGoesBackToWaitingWhenThePlayerFreezes()
    {
        var player = Player(new Vector3(0, 0, 2.5f));
        var enemy = Enemy(Vector3.Zero);
        host.Step();

        StepSeconds(3);
        Assert.True(player.health!.health < 100, "the player was not hit");

        player.SetFrozen(true);
        StepSeconds(3);
        // The health is read 3 s after the freeze, so a punch already under way at that moment
        // does not count. The next 2 s must then leave it unchanged.
        var after = player.health.health;
        Assert.Equal("Wait Job", enemy.jobManager!.CurrentJob!.GetName());
        Assert.Null(enemy.target);
        StepSeconds(2);
        Assert.Equal(after, player.health.health);

        player.SetFrozen(false);
        StepSeconds(0.2);
        Assert.Same(player, enemy.target);
    }

    [Fact]
    public void ADeadEnemyStops_AndItsObjectGoesWhenDeathEnds()
    {
        Player(new Vector3(0, 0, 2.5f));
        var enemy = Enemy(Vector3.Zero);
        host.Step();
        StepSeconds(0.5);

        Damage.DealDamage(null, new Damage { baseDamage = 1000 }, enemy.Transform.Position, enemy.health);
        Assert.Null(enemy.jobManager!.CurrentJob);
        Assert.False(enemy.agent!.Enabled);
        // Called by hand to show that finding a target gives a dead enemy no new job.
        enemy.OnFoundTarget();
        Assert.Null(enemy.jobManager.CurrentJob);
        Assert.True(enemy.IsPlayingAnimation("Death"));

        StepSeconds(1.5);
        // The local still holds its reference, so this relies on the engine's own == reporting a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(enemy == null);
        Assert.Empty(BaseEnemyCharacter.objects);
    }

    /// <summary>
    /// The expected number is an index into { dead, first }. The dead enemy is nearest at distance
    /// 1 and wins with the flag off; with it on, two living ones tie at distance 2 and the one made
    /// first wins.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void FindNearest_TakesTheFirstEnabledOnATie_AndSkipsTheDeadWhenAsked(bool isNotDead, int expected)
    {
        Assert.Null(BaseEnemyCharacter.FindNearest(Vector3.Zero));
        var dead = Enemy(new Vector3(1, 0, 0), armed: false);
        var first = Enemy(new Vector3(0, 0, 2), armed: false);
        Enemy(new Vector3(0, 0, -2), armed: false);
        // No frame is stepped after this, so the dead enemy is still there to be found.
        dead.health!.SetHealth(0);

        Assert.Same(new[] { dead, first }[expected], BaseEnemyCharacter.FindNearest(Vector3.Zero, isNotDead));
    }
}
