using System.Numerics;
using Engine;
using Tolm.Core;

namespace Coaster.Content;

/// <summary>
/// Drives the arena: the player punches the nearest live enemy in its fist's reach; the carrier picks up its box and
/// walks it between two points by movement jobs, and R drops the box and the carrier as a ragdoll, or stands it up.
/// </summary>
public sealed class ArenaDemo : Behaviour
{
    public PlayerCharacter? player;
    public EnemySpawner? spawner;
    public AICharacter? carrier;
    public GameObject? box;

    /// <summary>The two ends of the carrier's walk.</summary>
    public Vector3 walkFrom = new(3.5f, 0, -7);
    public Vector3 walkTo = new(3.5f, 0, -1.5f);

    private bool attacking;
    private bool outward;

    public bool isKnockedDown { get; private set; }

    protected override void Start()
    {
        if (carrier != null)
        {
            carrier.DoWhenCharacterAnimationIsSet(StandUp);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R))
        {
            ToggleKnockDown();
        }

        Punch();
    }

    /// <summary>Knocks the carrier down, dropping its box, or stands it up and picks the box up again.</summary>
    public void ToggleKnockDown()
    {
        if (carrier == null || carrier.ragdoll == null)
        {
            return;
        }

        if (isKnockedDown)
        {
            StandUp();
            return;
        }

        isKnockedDown = true;
        carrier.CancelAllJobs();
        if (carrier.holdObjects != null)
        {
            var dropped = carrier.holdObjects.ReleaseObject();
            if (dropped != null)
            {
                dropped.GetComponent<Rigidbody>()!.IsKinematic = false;
            }
        }

        carrier.ragdoll.SetRagdoll(true);
        carrier.ragdoll.SetVelocity((-carrier.Transform.Forward * 2f) + Vector3.UnitY);
    }

    private void StandUp()
    {
        if (carrier == null)
        {
            return;
        }

        isKnockedDown = false;
        if (carrier.ragdoll != null)
        {
            carrier.ragdoll.SetRagdoll(false);
        }

        if (box != null && carrier.holdObjects != null)
        {
            box.GetComponent<Rigidbody>()!.IsKinematic = true;
            box.Transform.Rotation = carrier.Transform.Rotation;
            carrier.holdObjects.HoldObject(box);
        }

        Walk();
    }

    private void Walk()
    {
        if (carrier == null || isKnockedDown)
        {
            return;
        }

        outward = !outward;
        carrier.AssignJob(new MoveToPointJob(outward ? walkTo : walkFrom, 0.3f, Walk));
    }

    private void Punch()
    {
        if (attacking || player == null || player.equipment == null || player.health == null || player.health.isDead || player.isFrozen)
        {
            return;
        }

        var weapon = player.equipment.currentWeapon;
        var enemy = BaseEnemyCharacter.FindNearest(player.Transform.Position);
        // Enemies stop at the fist's reach from the player's edge, as their chase measures it.
        var reach = weapon == null ? 0f : weapon.attackDistance + (enemy != null && enemy.agent != null ? enemy.agent.Radius : 0f);
        if (weapon == null || enemy == null || Vector3.Distance(player.Transform.Position, enemy.Transform.Position) > reach)
        {
            return;
        }

        attacking = true;
        player.LookAt(enemy.Transform.Position);
        weapon.ExecuteAttack(enemy, () => attacking = false, checkAttackDistance: false);
    }
}
