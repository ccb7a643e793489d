using Engine;
using Tolm.Core;

/// <summary>A saved entity with a health module, which it always has.</summary>
public class BaseHealthEntity : Entity
{
    /// <summary>The maximum health before stats.</summary>
    public int baseHealth = 100;

    /// <summary>The colour of the floating damage numbers over this entity.</summary>
    public Color damageNumberColor = new(1, 0, 0, 1);

    [SerializeField]
    private Damageable? _health;

    /// <summary>The health module: the one set on the object, else found or added when the entity wakes.</summary>
    public Damageable? health
    {
        get => _health;
        set => _health = value;
    }

    /// <summary>The wake step: sets up the health module, then loads the record, so every module set up by now receives its part.</summary>
    protected override void OnWake()
    {
        health = InitializeModule<Damageable>(health);
        base.OnWake();
    }
}
