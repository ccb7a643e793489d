using System.Globalization;
using Engine;

/// <summary>
/// Shows one health module: a slider for the health fraction and optional texts for health and maximum, refreshed on
/// every change, optionally hidden for good when the module dies.
/// </summary>
/// <remarks>Main thread only. The subscription to the module ends with the bar.</remarks>
public partial class UIHealthBar : Behaviour
{
    public HealthMode mode = HealthMode.FIND_IN_PARENT;
    public bool hideWhenDead;
    public Damageable? health;
    public Slider? slider;
    public Text? healthNumber;
    public Text? maxHealthNumber;

    [NonSerialized]
    public Damageable? damageable;

    /// <summary>Binds <paramref name="damageable"/> in place of the module shown so far and shows it.</summary>
    public void SetHealth(Damageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        Unbind();
        this.damageable = damageable;
        damageable.onValueChanged += Refresh;
        damageable.onDeath += OnDeath;
        Refresh();
    }

    public void Refresh()
    {
        var module = damageable;
        if (module == null)
        {
            return;
        }

        if (healthNumber != null)
        {
            healthNumber.Value = module.health.ToString("N0", CultureInfo.CurrentCulture);
        }

        if (maxHealthNumber != null)
        {
            maxHealthNumber.Value = module.maxHealth.ToString("N0", CultureInfo.CurrentCulture);
        }

        if (slider != null)
        {
            var fraction = module.maxHealth == 0 ? 1.0 : module.health / module.maxHealth;
            slider.Value = (float)Math.Clamp(fraction, 0, 1);
        }
    }

    public void OnDeath()
    {
        if (hideWhenDead)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        if (mode == HealthMode.SET_MANUALLY && health != null)
        {
            SetHealth(health);
        }
    }

    protected override void Start()
    {
        if (mode != HealthMode.FIND_IN_PARENT)
        {
            return;
        }

        health = GetComponentInParent<Damageable>(true);
        if (health != null)
        {
            SetHealth(health);
        }
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        var bound = damageable;
        if (bound != null)
        {
            bound.onValueChanged -= Refresh;
            bound.onDeath -= OnDeath;
        }

        damageable = null;
    }
}
