/*
 * Keeps one list of particles: Play and Emit append to it, Update ages, moves and removes them,
 * and Draw reads them without changing any. The playing flag gates emission alone, so particles in
 * flight keep moving after the stream ends or Stop is called. Speed, direction and lifetime are
 * fixed when a particle is emitted, while size and colour are worked out from its age at each
 * draw, so changing those settings also alters particles already in the air.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Particles drawn in the UI, in canvas units from the element's pivot: a burst on <see cref="Play"/> (a purchase's
/// sparkle), an optional stream for <see cref="Duration"/>, each particle flying out at <see cref="StartSpeed"/> within
/// <see cref="SpreadAngle"/> of up, falling with <see cref="Gravity"/>, shrinking and fading to its end size and colour.
/// Squares of colour, or the <see cref="Sprite"/>.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    [SerializeField]
    private Sprite? sprite;
    [SerializeField]
    private int burstCount = 20;
    [SerializeField]
    private float rateOverTime;
    [SerializeField]
    private float duration = 1f;
    [SerializeField]
    private bool loop;
    [SerializeField]
    private bool playOnAwake;
    [SerializeField]
    private float startLifetime = 0.8f;
    [SerializeField]
    private float startSpeed = 300f;
    [SerializeField]
    private float spreadAngle = 360f;
    [SerializeField]
    private Vector2 gravity = new(0, -600f);
    [SerializeField]
    private float startSize = 16f;
    [SerializeField]
    private float endSize;
    [SerializeField]
    private Color endColor = new(1, 1, 1, 0);
    [SerializeField]
    private bool useUnscaledTime = true;
    [SerializeField]
    private int maxParticles = 200;

    [NonSerialized]
    private readonly List<Particle> particles = [];
    [NonSerialized]
    private float elapsed;
    /// <summary>
    /// Fraction of a particle still owed by the stream. At 30 a second and 0.02 s frames each step
    /// adds 0.6: the first emits none, the second reaches 1.2, emits one and keeps 0.2.
    /// </summary>
    [NonSerialized]
    private float emitDebt;
    [NonSerialized]
    private bool playing;

    public UIParticleSystem()
    {
        RaycastTarget = false;
    }

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public int BurstCount { get => burstCount; set => burstCount = Math.Max(0, value); }

    public float RateOverTime { get => rateOverTime; set => rateOverTime = Math.Max(0, value); }

    public float Duration { get => duration; set => duration = Math.Max(0, value); }

    public bool Loop { get => loop; set => loop = value; }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public float StartLifetime { get => startLifetime; set => startLifetime = value; }

    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Degrees around up that particles leave in; 360 sends them every way.</summary>
    public float SpreadAngle { get => spreadAngle; set => spreadAngle = value; }

    public Vector2 Gravity { get => gravity; set => gravity = value; }

    public float StartSize { get => startSize; set => startSize = value; }

    public float EndSize { get => endSize; set => endSize = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>UI effects play on in a paused game by default.</summary>
    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }

    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }

    public bool IsPlaying => playing;

    public int ParticleCount => particles.Count;

    /// <summary>Starts the effect: the burst now, then the stream for its duration.</summary>
    public void Play()
    {
        // Particles from an earlier run stay in the list, so playing again adds a burst on top of
        // them, as far as the cap allows.
        playing = true;
        elapsed = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => particles.Clear();

    /// <summary>
    /// Works whether or not the effect is playing. What the cap refuses is dropped, not queued, and
    /// a count of zero or less adds nothing.
    /// </summary>
    public void Emit(int count)
    {
        var random = Engine.Random;
        for (var i = 0; i < count && particles.Count < maxParticles; i++)
        {
            // Up is 90 degrees, with half the spread to either side: a spread of 60 gives angles
            // between 60 and 120, converted to radians for the sine and cosine.
            var angle = (90f + random.Range(-spreadAngle / 2, spreadAngle / 2)) * (MathF.PI / 180f);
            var speed = startSpeed * random.Range(0.6f, 1f);
            // Starts at the local origin. With the default settings speed falls between 180 and
            // 300 and lifetime between 0.6 and 0.8 s, so a burst neither flies as a ring nor
            // vanishes at once.
            particles.Add(new Particle(Vector2.Zero, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0, startLifetime * random.Range(0.75f, 1f)));
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void Update()
    {
        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (playing)
        {
            elapsed += dt;
            emitDebt += rateOverTime * dt;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
            // Restarting from zero discards the overshoot, so a frame longer than the duration
            // still gives one burst.
            if (elapsed >= duration)
            {
                if (loop)
                {
                    elapsed = 0;
                    Emit(burstCount);
                }
                else
                {
                    playing = false;
                }
            }
        }

        // Runs backwards because RemoveAt shifts later items down, and those have already been
        // visited.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            // Particle is a struct, so this is a copy; without the write-back below, its changes
            // would be lost.
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }

            // Velocity changes before position: 300 up under gravity of -600 for 0.1 s becomes 240
            // and moves the particle 24 units.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
    }

    internal override void Draw(OverlayCanvas canvas, in UIDrawState state)
    {
        var start = DrawColor(state);
        var end = endColor;
        end.A *= state.Alpha;
        var matrix = Transform.LocalToWorldMatrix;
        foreach (var p in particles)
        {
            // Runs from 0 at birth towards 1; a lifetime of zero counts as fully aged instead of
            // dividing by zero.
            var t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
            // Positions are local, so particles already in flight follow the element when it
            // moves. One that has no screen position is skipped for this draw but stays in the
            // list.
            if (!UIModule.ToScreen(Vector3.Transform(new Vector3(p.Position, 0), matrix), state.Canvas, out var at))
            {
                continue;
            }

            // One scale serves both sides, keeping the shape square. Halfway from 16 to 0 at 2
            // pixels per unit gives 16 pixels, centred on the point.
            var size = Mathf.Lerp(startSize, endSize, t) * state.PixelsPerUnit.Y;
            var rect = new Rect(at.X - (size / 2), at.Y - (size / 2), size, size);
            var color = Color.Lerp(start, end, t);
            if (sprite == null)
            {
                canvas.FillRect(rect, color);
            }
            else
            {
                canvas.DrawTexture(sprite.Texture, rect, sprite.UvRect, color);
            }
        }
    }

    private record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime);
}
