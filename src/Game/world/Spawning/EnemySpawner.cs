using System.Numerics;
using Engine;

/// <summary>
/// Sends enemies picked at random from its templates, each holding a slot until it dies; kept in a registry of
/// enabled spawners, per engine.
/// </summary>
public class EnemySpawner : BaseSpawnController<EnemyCharacter>
{
    private static readonly EngineLocal<List<EnemySpawner>?> _objects = new();

    public List<EnemyCharacter> enemies = [];

    /// <summary>Every enabled enemy spawner, in order of enabling.</summary>
    public static List<EnemySpawner> objects => _objects.Value ??= [];

    /// <summary>The enabled spawner nearest <paramref name="target"/>; the first enabled wins a tie.</summary>
    public static EnemySpawner? FindNearest(Vector3 target) => objects.Nearest(target);

    public override EnemyCharacter? Produce()
    {
        if (debug)
        {
            Debug.Log(">> Production", this);
        }

        PoseDeltaAnimation();
        var slot = firstFreeItemSlot;
        var template = enemies.RandomItem();
        if (slot < 0 || template == null)
        {
            Debug.LogError(slot < 0 ? "EnemySpawner has no free slot to produce into" : "EnemySpawner has no enemy templates", this);
            return null;
        }

        // Templates are kept inactive so they never act themselves; the copy wakes here.
        var enemy = Instantiate(template);
        enemy.GameObject.SetActive(true);
        if (enemy.health != null)
        {
            enemy.health.onDeath += () => OnItemDestroyed(enemy);
        }

        enemy.Teleport(Transform.Position);
        SetItemSlot(slot, enemy);
        onProduce?.Invoke(enemy);
        return enemy;
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        isProductionEnabled = true;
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
}
