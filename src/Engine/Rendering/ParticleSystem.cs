/*
 * Simulates and draws one pool of particles. Each frame Update runs Simulate, which emits first,
 * then ages and moves the live particles, then finishes the system if it has run dry. The live
 * ones fill the first count slots of the particles array in no fixed order. Two flags hold the
 * state: playing with emitting is a running cycle, playing alone is waiting for the last particles
 * to die, and neither is stopped. Collect and Bounds both copy the live particles into shared
 * world-space buffers before they read them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Emits, moves and draws small camera-facing quads: a rate over time, bursts at set times of each cycle, or
/// <see cref="Emit"/> at once. A system plays for <see cref="Duration"/> seconds (again and again when looping);
/// once it has stopped and its last particle has died, it raises <see cref="Stopped"/> and applies its stop action.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const string StoppedMessage = "OnParticleSystemStopped";

    [SerializeField]
    private float duration = 5f;
    [SerializeField]
    private bool looping = true;
    [SerializeField]
    private bool playOnAwake = true;
    [SerializeField]
    private float startLifetime = 1f;
    [SerializeField]
    private float startSpeed = 5f;
    [SerializeField]
    private float startSize = 0.2f;
    [SerializeField]
    private Color startColor = Color.White;
    [SerializeField]
    private float gravityModifier;
    [SerializeField]
    private ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField]
    private int maxParticles = 1000;
    [SerializeField]
    private ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    [SerializeField]
    private float rateOverTime = 10f;
    [SerializeField]
    private List<Burst> bursts = [];
    [SerializeField]
    private ParticleSystemShape shape = ParticleSystemShape.Cone;
    [SerializeField]
    private float shapeRadius = 0.1f;
    [SerializeField]
    private float shapeAngle = 25f;
    [SerializeField]
    private bool fadeOut = true;

    /// <summary>
    /// Grown by Spawn and never shrunk; slots from count on hold stale data.
    /// </summary>
    [NonSerialized]
    private Particle[] particles = [];
    [NonSerialized]
    private int count;
    [NonSerialized]
    private bool playing;
    /// <summary>
    /// Goes false before playing does when particles are still alive at the end of emission.
    /// </summary>
    [NonSerialized]
    private bool emitting;
    [NonSerialized]
    private float time;
    /// <summary>
    /// The fraction of a particle owed from earlier steps, kept below 1 so that low rates still
    /// emit.
    /// </summary>
    [NonSerialized]
    private float rateCarry;
    /// <summary>
    /// Index of the first burst not yet fired in this cycle, counted in order of time.
    /// </summary>
    [NonSerialized]
    private int nextBurst;
    /// <summary>
    /// The three draw arrays are filled in parallel and reused from call to call, so only the first
    /// count entries are current.
    /// </summary>
    [NonSerialized]
    private Vector3[] drawPositions = [];
    [NonSerialized]
    private float[] drawSizes = [];
    [NonSerialized]
    private Color[] drawColors = [];

    /// <summary>Raised once each time the system has stopped and its last particle has died.</summary>
    public event Action<ParticleSystem>? Stopped;

    public float Duration
    {
        get => duration;
        // The floor matters to EmitOverTime, which takes off one duration for each cycle passed
        // and would never get done with a duration of zero.
        set => duration = Math.Max(0.001f, value);
    }

    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    public float StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Times the world's gravity (9.81 down) that pulls each particle.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    public ParticleSystemSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set => simulationSpace = value;
    }

    public int MaxParticles
    {
        get => maxParticles;
        // Lowering the limit below the live count removes nothing; it only holds back new
        // particles until enough have died.
        set => maxParticles = Math.Max(0, value);
    }

    public ParticleSystemStopAction StopAction
    {
        get => stopAction;
        set => stopAction = value;
    }

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = Math.Max(0, value);
    }

    /// <summary>Bursts of each cycle, by time since the cycle began.</summary>
    public List<Burst> Bursts => bursts;

    public ParticleSystemShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = value;
    }

    public float ShapeAngle
    {
        get => shapeAngle;
        set => shapeAngle = value;
    }

    /// <summary>Particles fade to transparent over their lifetime.</summary>
    public bool FadeOut
    {
        get => fadeOut;
        set => fadeOut = value;
    }

    public int ParticleCount => count;

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    public bool IsStopped => !playing;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        // Systems(true) can include this system, which was just found dead, so it is passed over.
        return withChildren && Systems(true).Any(s => !ReferenceEquals(s, this) && (s.playing || s.count > 0));
    }

    /// <summary>Starts playing from the beginning of a cycle; a system already playing goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.PlayOne();
        }
    }

    /// <summary>Stops emitting; the system counts as stopped once its particles have died (at once when cleared).</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Systems(withChildren))
        {
            system.StopOne(behavior);
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            // Leaves playing and emitting alone: a running system goes on emitting, and one that
            // was only waiting for its particles finishes in its next Simulate.
            system.count = 0;
        }
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not.</summary>
    public void Emit(int emitCount)
    {
        // Particles over the limit are dropped, not put off until there is room.
        for (var i = 0; i < emitCount && count < maxParticles; i++)
        {
            Spawn();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            // Refills the draw buffers as a side effect. The box starts as a point at the object
            // and grows to take in the particle centres, without their sizes.
            var n = FillDrawBuffers();
            var box = new Bounds(Transform.Position, default);
            for (var i = 0; i < n; i++)
            {
                box.Encapsulate(drawPositions[i]);
            }

            return box;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake)
        {
            PlayOne();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Ends the system without Finish, so disabling the object raises no Stopped and applies no
        // stop action.
        playing = false;
        emitting = false;
        count = 0;
    }

    protected override void Update() => Simulate(Engine.Clock.DeltaTime);

    /// <summary>One step of emission and motion; the per-frame call runs it with the scaled frame time.</summary>
    internal void Simulate(float dt)
    {
        // Emission comes before motion, so a particle born in this step is also aged and moved by
        // the whole dt. The loop below runs even when stopped, for particles made by a direct
        // Emit.
        if (playing && emitting)
        {
            EmitOverTime(dt);
        }

        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0)
        {
            // Local particles keep their velocity in the object's space, so world down has to be
            // turned into that space to stay down when the object is rotated.
            gravity = Transform.InverseTransformDirection(gravity);
        }

        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's place, and i stays put so that the
                // moved one gets its own step. With 5 alive and i = 1, slot 4 moves to slot 1 and
                // count becomes 4.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        // Needs playing, so particles emitted by hand on a stopped system die without raising
        // Stopped.
        if (playing && !emitting && count == 0)
        {
            Finish();
        }
    }

    internal override void Collect(CameraPass pass)
    {
        var n = FillDrawBuffers();
        if (n > 0)
        {
            // The record holds the buffers themselves, not copies, so the next fill writes over
            // what it shows.
            pass.Particles.Add(new ParticleDraw(this, drawPositions, drawSizes, drawColors, n, DrawMaterial));
        }
    }

    private void PlayOne()
    {
        // Only a system that is still emitting is left alone. One waiting for its last particles
        // starts a new cycle and keeps them.
        if (playing && emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        time = 0;
        rateCarry = 0;
        nextBurst = 0;
    }

    private void StopOne(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            count = 0;
        }

        // The playing test keeps a second Stop from raising Stopped again.
        if (playing && count == 0)
        {
            Finish();
        }
    }

    private void EmitOverTime(float dt)
    {
        var end = time + dt;
        // Capped at the duration, so this cycle's bursts come first and those of the next are left
        // to the loop below. With a duration of 5, time 4.9 and dt 0.3, it fires up to 5, then the
        // loop fires the new cycle's up to 0.2.
        FireBursts(Math.Min(end, duration), atCycleStart: false);
        rateCarry += rateOverTime * dt;
        // At 10 a second and steps of 0.016 the carry grows by 0.16; the seventh step reaches
        // 1.12, emits one particle and keeps 0.12.
        var n = (int)rateCarry;
        rateCarry -= n;
        Emit(n);

        while (end >= duration)
        {
            if (!looping)
            {
                time = duration;
                // Simulate finishes the system once count is 0, which can be in this same step.
                emitting = false;
                return;
            }

            // A new cycle: its bursts fire again, those at its very start at once.
            end -= duration;
            nextBurst = 0;
            FireBursts(end, atCycleStart: true);
        }

        time = end;
    }

    private void FireBursts(float until, bool atCycleStart)
    {
        // Callers can change the list and its order at any time through Bursts, while nextBurst
        // relies on ascending times. The sort reorders that same list in place.
        bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        // Within a cycle the end is left out, so a burst at exactly until waits for the next step.
        // A new cycle includes it, otherwise a burst at 0 would be late when the step ends right
        // on the boundary.
        while (nextBurst < bursts.Count && (bursts[nextBurst].time < until || (atCycleStart && bursts[nextBurst].time <= until)))
        {
            var burst = bursts[nextBurst++];
            // The addition is done in int, so a maxCount of short.MaxValue does not wrap.
            Emit(Engine.Random.Range(burst.minCount, burst.maxCount + 1));
        }
    }

    private void Spawn()
    {
        if (particles.Length == count)
        {
            // Doubles from 16 up to the limit: with 1000 allowed, 512 grows to 1000 and not 1024.
            // Emit calls this only while count is below maxParticles, so the new size always
            // leaves a free slot.
            Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(maxParticles, 16)));
        }

        var random = Engine.Random;
        Vector3 position;
        Vector3 direction;
        if (shape == ParticleSystemShape.Sphere)
        {
            direction = random.OnUnitSphere;
            // The cube root spreads particles evenly through the ball, where a plain random radius
            // would crowd the centre: 0.125 gives half the radius, which encloses an eighth of the
            // volume.
            position = direction * shapeRadius * MathF.Cbrt(random.Value);
        }
        else
        {
            // Any shape but the sphere starts on a flat disc and flies along the object's y axis.
            var disc = random.InsideUnitCircle * shapeRadius;
            position = new Vector3(disc.X, 0, disc.Y);
            // The tangent is the cone's radius at height 1, about 0.47 for 25 degrees. The clamp
            // stops short of 90, where it grows without bound.
            var tilt = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Rotations.Deg2Rad);
            var spread = random.InsideUnitCircle * tilt;
            direction = Vector3.Normalize(new Vector3(spread.X, 1, spread.Y));
        }

        var velocity = direction * startSpeed;
        // World particles are placed once, here, and no longer follow the object; local ones are
        // transformed at each draw.
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Math.Max(startLifetime, 0.0001f),
            Size = startSize,
        };
    }

    private void Finish()
    {
        // The flags are cleared before the event, so a handler sees a stopped system and may call
        // Play on it. The stop action below still follows.
        playing = false;
        emitting = false;
        // A handler that throws is logged, so it can't keep the stop action from running or break
        // the caller's loop.
        try
        {
            Stopped?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }

        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                GameObject.SendMessage(StoppedMessage);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Writes the live particles to the draw arrays in world space and returns how many there are.
    /// </summary>
    private int FillDrawBuffers()
    {
        RibbonRenderer.EnsureCapacity(ref drawPositions, count);
        RibbonRenderer.EnsureCapacity(ref drawSizes, count);
        RibbonRenderer.EnsureCapacity(ref drawColors, count);
        var local = simulationSpace == ParticleSystemSimulationSpace.Local;
        var matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            drawPositions[i] = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            drawSizes[i] = p.Size;
            // Runs from 1 at birth towards 0: age 0.5 of a lifetime of 2 leaves 0.75 of the alpha.
            // Spawn's minimum lifetime rules out a division by zero.
            var life = 1f - (p.Age / p.Lifetime);
            // The colour is read at draw time, so a new StartColor shows on live particles too,
            // while size and lifetime are fixed at birth.
            drawColors[i] = fadeOut ? startColor.WithAlpha(startColor.A * life) : startColor;
        }

        return count;
    }

    private ParticleSystem[] Systems(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(true) : [this];

    /// <summary>A number of particles emitted at a time of each cycle.</summary>
    public struct Burst
    {
        public float time;
        public short minCount;
        public short maxCount;

        public Burst(float time, short count)
            : this(time, count, count)
        {
        }

        public Burst(float time, short minCount, short maxCount)
        {
            this.time = time;
            this.minCount = minCount;
            this.maxCount = maxCount;
        }
    }

    /// <summary>
    /// Position and Velocity are in the object's space or the world's, as simulationSpace says; the
    /// particle itself does not record which.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
