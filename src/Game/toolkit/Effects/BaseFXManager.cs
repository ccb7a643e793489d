using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// The effects manager: one effect slot per kind of short-lived effect (hit sparks, collect bursts, blood, floating
/// texts, weapon tracers), played by static calls. The game derives its own manager and adds slots of the same kind.
/// </summary>
/// <remarks>
/// Main thread only. A scene-kind singleton: the manager placed in the scene registers itself when it wakes and
/// initialises its slots. Without a manager in the scene the static calls do nothing.
/// </remarks>
public partial class BaseFXManager : SafeInstancedComponent<BaseFXManager>
{
    private const float TracerLength = 100f;

    public PositionEffect hitParticle = new();
    public PositionEffect collectStartEffect = new();
    public PositionEffect collectEndEffect = new();
    public PositionEffect floatingText = new();
    public PositionEffect weaponTracer = new();
    public PositionEffect meleeHitParticle = new();
    public PositionEffect bloodHitParticle = new();

    public static void MakeHitParticle(Vector3 pos) => PlayOn(static fx => fx.hitParticle, pos);

    public static void MakeCollectStartEffect(Vector3 pos) => PlayOn(static fx => fx.collectStartEffect, pos);

    public static void MakeCollectEndEffect(Vector3 pos) => PlayOn(static fx => fx.collectEndEffect, pos);

    public static void MakeMeleeHitParticle(Vector3 pos) => PlayOn(static fx => fx.meleeHitParticle, pos);

    public static void MakeBloodHitParticle(Vector3 pos) => PlayOn(static fx => fx.bloodHitParticle, pos);

    /// <summary>Plays the floating text at <paramref name="pos"/> showing <paramref name="text"/> in <paramref name="color"/>.</summary>
    public static void MakeFloatingText(Vector3 pos, string text, Color color)
    {
        var made = PlayToSetUp(static fx => fx.floatingText, pos, "floating text");
        if (made == null)
        {
            return;
        }

        var label = made.GetComponentInChildren<TextMesh>(true);
        if (label == null)
        {
            Debug.LogWarning("The floating text effect " + made.Name + " has no text component", made);
            return;
        }

        label.Text = text;
        label.Color = color;
    }

    /// <summary>Plays the weapon tracer: a line from <paramref name="pos"/> 100 m along <paramref name="direction"/>, in <paramref name="color"/>.</summary>
    public static void MakeWeaponTracer(Vector3 pos, Vector3 direction, Color color)
    {
        var made = PlayToSetUp(static fx => fx.weaponTracer, pos, "weapon tracer");
        if (made == null)
        {
            return;
        }

        var line = made.GetComponentInChildren<LineRenderer>(true);
        if (line == null)
        {
            Debug.LogWarning("The weapon tracer effect " + made.Name + " has no line renderer", made);
            return;
        }

        // A zero direction gives a line of length 0 rather than one of NaN points.
        var length = direction.Length();
        var unit = length > 1e-5f ? direction / length : Vector3.Zero;
        line.Material.Color = color;
        if (line.PositionCount < 2)
        {
            line.PositionCount = 2;
        }

        line.SetPosition(0, pos);
        line.SetPosition(1, pos + (unit * TracerLength));
    }

    /// <summary>The wake step: registers the instance, then initialises the slots. Overrides run this first.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        hitParticle.Initialize();
        collectStartEffect.Initialize();
        collectEndEffect.Initialize();
        floatingText.Initialize();
        weaponTracer.Initialize();
        meleeHitParticle.Initialize();
        bloodHitParticle.Initialize();
    }

    // A slot whose object is changed after the play must make one: a cache-mode slot returns nothing to change.
    private static GameObject? PlayToSetUp(Func<BaseFXManager, BaseFX> slot, Vector3 pos, string what)
    {
        var fx = instance;
        if (fx == null)
        {
            return null;
        }

        var effect = slot(fx);
        var made = effect.Play(pos);
        if (made == null && effect.isInitialized)
        {
            Debug.LogWarning("The " + what + " effect must use INSTANTIATE or INSTANTIATE_POOLED to be set up after it plays", fx);
        }

        return made;
    }

    private static GameObject? PlayOn(Func<BaseFXManager, BaseFX> slot, Vector3 pos)
    {
        var fx = instance;
        return fx != null ? slot(fx).Play(pos) : null;
    }
}
