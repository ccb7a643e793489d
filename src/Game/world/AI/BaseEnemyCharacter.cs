using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// An AI character that waits until the local player comes within its aggro radius, chases it and attacks it with the
/// weapon in its "weapon" slot, and goes back to waiting when it loses the player. It never walks home.
/// </summary>
/// <remarks>
/// Main thread only. Needs its equipment module, a navigation agent and its job manager. <see cref="objects"/> holds
/// every enabled enemy, kept per engine.
/// </remarks>
public abstract class BaseEnemyCharacter : BaseAICharacter
{
    private static readonly EngineLocal<List<BaseEnemyCharacter>?> _objects = new();

    public float aggroRadius = 3f;
    public float weaponBaseDamage = 5f;
    public PlayerCharacter? target;

    /// <summary>Every enabled enemy, in order of enabling.</summary>
    public static List<BaseEnemyCharacter> objects => _objects.Value ??= [];

    private bool isDead => health != null && health.isDead;

    /// <summary>The enemy nearest <paramref name="target"/>; the first enabled wins a tie; dead ones are passed over when asked.</summary>
    public static BaseEnemyCharacter? FindNearest(Vector3 target, bool isNotDead = true) =>
        objects.Nearest(target, isNotDead ? static enemy => enemy.isDead : null);

    public virtual void WaitForTarget()
    {
        target = null;
        AssignJob(new WaitJob(DoWaitForTarget, OnFoundTarget));
    }

    /// <summary>True, with <see cref="target"/> set, when armed and the live, unfrozen local player is strictly within the aggro radius.</summary>
    public virtual bool DoWaitForTarget()
    {
        var player = PlayerCharacter.localPlayer;
        if (equipment == null || !equipment.hasWeaponEquipped || player == null)
        {
            return false;
        }

        if (Vector3.Distance(player.Transform.Position, Transform.Position) >= aggroRadius || !Engaged(player))
        {
            return false;
        }

        target = player;
        return true;
    }

    public virtual void OnFoundTarget()
    {
        if (isDead)
        {
            return;
        }

        var weapon = equipment != null ? equipment.currentWeapon : null;
        if (target != null && Engaged(target) && weapon != null)
        {
            AssignJob(new MoveToObjectJob(target.Transform, weapon.attackDistance, OnArriveAtTarget));
            return;
        }

        WaitForTarget();
    }

    public virtual void OnArriveAtTarget()
    {
        var weapon = equipment != null ? equipment.currentWeapon : null;
        if (target != null && Engaged(target) && weapon != null && !isDead)
        {
            weapon.ExecuteAttack(target, OnFoundTarget, false);
            return;
        }

        WaitForTarget();
    }

    /// <summary>Stops every job and the agent, and plays "Death", after which the object goes.</summary>
    public override void OnDeath()
    {
        CancelAllJobs();
        if (agent != null)
        {
            agent.ResetPath();
            agent.Enabled = false;
        }

        PlayAnimation("Death", 1f, true, () => Destroy(GameObject));
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        WaitForTarget();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        objects.Add(this);
    }

    protected override void OnDisable()
    {
        objects.Remove(this);
        base.OnDisable();
    }

    private static bool Engaged(PlayerCharacter player) =>
        !player.isFrozen && (player.health == null || !player.health.isDead);
}
