using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// An ability a character casts: while active its fixed stats count towards the character's stats, and after a cast
/// it cannot be cast again until its cooldown has passed. Templates live in <see cref="Tolm.Components.SkillDatabase"/>;
/// every owner holds its own copy.
/// </summary>
/// <remarks>
/// Main thread only. The active and ready flags are set by the delayed-call scheduler, on real time, while the fills
/// and the seconds left (<see cref="cooldownDt"/>, <see cref="durationDt"/>) are measured on game time since
/// <see cref="lastCastTime"/>; with a time scale other than 1 the two drift apart.
/// </remarks>
public partial class Skill : BaseScriptableType
{
    private const float NeverCast = -999999f;

    // The largest factor a negative reduction may stretch a cooldown by, so a reduction of -100 or below neither
    // divides by zero nor turns the cooldown negative.
    private const float MinCooldownDivisor = 0.01f;

    public Sprite? icon;

    /// <summary>The component that carries out a cast in the world; a cast without one has no effect there.</summary>
    public SkillExecutable? executableTemplate;

    public string? name;

    public string? description;

    /// <summary>The level shown on a locked skill's icon.</summary>
    public int levelLock;

    /// <summary>Seconds the skill stays active after a cast; 0 means instant.</summary>
    public float baseDuration;

    /// <summary>Seconds before the skill can be cast again, before reduction.</summary>
    public float baseCooldownTime = 1;

    public CastType castType = CastType.TARGET;

    public float projectedRadius;

    public Texture2D? projectedTexture;

    /// <summary>The stats that count while the skill is active.</summary>
    public List<StatValue> fixedStats = [];

    /// <summary>The skill's stats, rebuilt from <see cref="fixedStats"/>.</summary>
    public StatCollection stats = new();

    /// <summary>The game time of the last cast.</summary>
    public float lastCastTime = NeverCast;

    public bool isReady = true;

    public bool isActive;

    /// <summary>The skills module holding this copy, whose owner's stats shorten the cooldown.</summary>
    [NonSerialized]
    public EntitySkillCollection? collection;

    /// <summary>The cooldown has ended.</summary>
    public event Action? onReady;

    /// <summary>The skill was cast.</summary>
    public event Action? onCast;

    /// <summary>The active time has ended.</summary>
    public event Action? onFinish;

    public virtual bool isLocked => false;

    public virtual float duration => baseDuration;

    /// <summary>
    /// The base cooldown shortened by the holder's "cooldown.reduce": a reduction of r divides it by r / 100 + 1, so 25
    /// gives 0.8 of the base and 100 gives half. A skill held by no module is not shortened.
    /// </summary>
    public virtual float cooldownTime => baseCooldownTime * (1f / CooldownDivisor((float)(OwnerStats()?.GetStatValue("cooldown.reduce") ?? 0)));

    /// <summary>How far the cooldown has run, from 0 at the cast to 1 when over, on game time.</summary>
    public virtual float cooldownDt => Progress(cooldownTime);

    public virtual float cooldownSecondsLeft => MathF.Max(cooldownTime - (Time.GameTime - lastCastTime), 0);

    public virtual float durationDt => Progress(duration);

    public virtual float durationSecondsLeft => MathF.Max(duration - (Time.GameTime - lastCastTime), 0);

    /// <summary>Rebuilds <see cref="stats"/> from <see cref="fixedStats"/>, raising its change event once.</summary>
    public virtual void UpdateStats()
    {
        stats.Clear(false);
        stats.Combine(fixedStats, false);
        stats.RaiseCollectionChanged();
    }

    public override void OnInstanceInitialized() => UpdateStats();

    /// <summary>
    /// Casts the skill when it is ready, or when forced: runs its executable at <paramref name="pos"/> (the origin when
    /// none), raises <see cref="onCast"/> and schedules the end of its active time and of its cooldown. A forced recast
    /// schedules a second pair, and each timer sets its flag when it fires.
    /// </summary>
    public virtual void Cast(Vector3? pos = null, bool forceCast = false)
    {
        if (!isReady && !forceCast)
        {
            return;
        }

        isReady = false;
        isActive = true;
        lastCastTime = Time.GameTime;
        if (executableTemplate != null)
        {
            var copy = Instantiate(executableTemplate.GameObject, pos ?? Vector3.Zero, Quaternion.Identity);
            var executable = copy.GetComponent<SkillExecutable>();
            try
            {
                if (executable != null)
                {
                    executable.Execute(this);
                }
            }
            catch (Exception e)
            {
                // A failing effect must not leave the skill cast but never ready again.
                Debug.LogException(e);
            }
            finally
            {
                Destroy(copy);
            }
        }

        onCast?.Invoke();

        // Both read now: a later change of the stats does not move timers already running.
        CInvoker.InvokeDelayed(Finish, duration);
        CInvoker.InvokeDelayed(Ready, cooldownTime);
    }

    /// <summary>Makes the time readings show no recent cast; the ready flag is left as it is.</summary>
    public virtual void ResetCooldown() => lastCastTime = NeverCast;

    protected override void OnCreated() => lastCastTime = NeverCast;

    private static float CooldownDivisor(float reduction)
    {
        var divisor = (reduction / 100f) + 1f;
        return float.IsNaN(divisor) ? 1f : MathF.Max(divisor, MinCooldownDivisor);
    }

    private IReadableStatCollection? OwnerStats() => collection != null ? collection.ownerStats : null;

    // An instant span counts as over, where the plain division would give NaN at the moment of the cast.
    private float Progress(float span) => span > 0 ? Math.Clamp((Time.GameTime - lastCastTime) / span, 0f, 1f) : 1f;

    private void Finish()
    {
        isActive = false;
        onFinish?.Invoke();
    }

    private void Ready()
    {
        isReady = true;
        onReady?.Invoke();
    }
}
