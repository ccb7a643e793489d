using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// The engine's physics: one Jitter2 world per engine, stepped inside each fixed step of the frame.
/// Components find it with <c>engine.Module&lt;PhysicsWorld&gt;()</c> when they enable.
/// </summary>
/// <remarks>
/// <para>Each fixed step, after the behaviours' fixed-step calls: kinematic bodies take their transforms' poses
/// (as velocities, so they push what they meet), bodies whose transforms were moved by hand jump there, the world
/// steps by the fixed step length in as many equal steps as keep each at or under <see cref="MaxStepSeconds"/>,
/// dynamic bodies write their poses back (parents before children; separate hierarchies on Jitter's workers when the
/// step used them), and then contact and trigger calls go out.</para>
/// <para>Contacts and triggers are only ever reported on the main thread, after the step; Jitter's own events
/// only record what happened, and they go out in the order of their shape pairs. The world solves in Jitter's
/// deterministic mode (each group of touching or joined bodies in a fixed order, whichever thread takes it), so
/// the same scene stepped from the same start gives the same poses and the same calls, in this process or the
/// next, on one thread or with <see cref="MultiThreaded"/> workers.</para>
/// </remarks>
public sealed partial class PhysicsWorld : EngineModule
{
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> ownBodyColliders = [];
    private readonly Dictionary<(ulong, ulong), int> ignoredPairs = [];

    private World world = null!;
    private int nextSerial;
    private bool writeInStep;
    private bool posesWritten;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Physics runs after other modules' fixed steps.</summary>
    public override int Order => 100;

    /// <summary>The bodies in the world, for drawing's interpolation.</summary>
    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>
    /// Whether the last write-back ran on Jitter's workers, group by group: each body's world pose is then worked out,
    /// and stays so while its transform's version is the one synced.
    /// </summary>
    internal bool WroteOnWorkers { get; private set; }

    /// <summary>Counts bodies coming and going, so drawing knows when to look again for the body over a renderer.</summary>
    internal int BodyChanges { get; private set; }

    /// <summary>The longest single Jitter step; a longer fixed step is split into equal parts.</summary>
    public float MaxStepSeconds { get; set; } = 1f / 60f;

    /// <summary>
    /// Use Jitter's worker threads for steps with much to solve (<see cref="WorkerMinimum"/> contacts and joint
    /// constraints on awake dynamic bodies or more); smaller steps stay on the calling thread, where waking the workers costs more
    /// than they save. Off by default. Either way a step gives the same poses and calls (see the remarks above).
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The awake contacts and joint constraints on dynamic bodies from which a multithreaded world hands its steps to the workers.</summary>
    internal int WorkerMinimum { get; set; } = 256;

    /// <summary>Solver substeps inside each Jitter step.</summary>
    public int SolverSubsteps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Jitter steps run by the last fixed step.</summary>
    public int LastStepCount { get; private set; }

    /// <summary>The number of bodies in the simulation, for diagnostics.</summary>
    public int BodyCount => world.RigidBodies.Count;

    internal World JitterWorld => world;

    internal static Rigidbody? FindOwnerBody(Collider collider)
    {
        if (collider is MeshCollider { Convex: false } or CharacterController)
        {
            return null;
        }

        for (var t = collider.Transform; !ReferenceEquals(t, null); t = t.Parent)
        {
            // By index: a foreach over the read-only list would box its enumerator.
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Live: true, IsDestroyed: false } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    protected internal override void OnAttached()
    {
        world = new World();
        world.BroadPhaseFilter = new LayerFilter(this);

        // The tree keeps every pair of shapes whose widened boxes overlap and checks each one on every step; pairs
        // that can never touch (a ragdoll's own parts, passengers among themselves) are kept out of it altogether.
        treeFilter = MayEverCollide;
        world.DynamicTree.Filter = treeFilter;
        world.SubstepCount = 2;
        world.PostStep += OnPostStep;
        writeGroups = WriteGroups;

        // Jitter keeps its candidate pairs in a set hashed with .NET's per-process seed, so new contacts come in a
        // different order in every process; the regular solver's result follows that order, this mode's does not.
        world.SolveMode = SolveMode.Deterministic;
    }

    protected internal override void OnFixedStep(float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return;
        }

        fixedStepIndex++;
        BuildPendingJoints();
        var steps = Math.Max(1, (int)MathF.Ceiling((deltaTime / MaxStepSeconds) - 1e-4f));
        var stepSeconds = deltaTime / steps;
        PushPoses(deltaTime, stepSeconds);
        RefreshCandidates();
        var stepEvents = events.Count;
        stepping = true;
        posesWritten = false;
        try
        {
            for (var i = 0; i < steps; i++)
            {
                var workers = MultiThreaded && EnoughForWorkers();
                writeInStep = workers && i == steps - 1;
                world.Step(stepSeconds, workers);
            }
        }
        finally
        {
            stepping = false;
            writeInStep = false;
        }

        SortContactEvents(stepEvents);
        LastStepCount = steps;
        if (!posesWritten)
        {
            WritePoses(false);
        }

        CollectStays();
        UpdateTriggers();
        Dispatch();
    }

    /// <summary>The last step of a multithreaded fixed step writes the poses back while Jitter's workers are still awake.</summary>
    private void OnPostStep(Jitter2.TimeStep timeStep)
    {
        if (writeInStep)
        {
            writeInStep = false;
            WritePoses(true);
            posesWritten = true;
        }
    }

    /// <summary>
    /// Counts only what the solver works on: a joint between two kinematic bodies (seated riders) costs it next to
    /// nothing, and waking the workers for a train of them costs more than the whole step.
    /// </summary>
    private bool EnoughForWorkers()
    {
        var raw = world.RawData;
        var work = raw.ActiveContacts.Length;
        if (work >= WorkerMinimum)
        {
            return true;
        }

        foreach (ref var constraint in raw.ActiveConstraints)
        {
            if (Moves(constraint.Body1.Data) || Moves(constraint.Body2.Data))
            {
                work++;
            }
        }

        foreach (ref var constraint in raw.ActiveSmallConstraints)
        {
            if (Moves(constraint.Body1.Data) || Moves(constraint.Body2.Data))
            {
                work++;
            }
        }

        return work >= WorkerMinimum;
    }

    private static bool Moves(in RigidBodyData body) => body.MotionType == MotionType.Dynamic;

    public override void Dispose()
    {
        world.Dispose();
        base.Dispose();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = world.CreateRigidBody();
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        rb.TeleportNext = true;
        rb.Serial = nextSerial++;
        rb.ApplySettings(body);
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;

        // Colliders below that were static, or carried by a body further up, now ride on this one.
        foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Live && FindOwnerBody(collider) == rb)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }

        RefreshMass(rb);
        lastStepSeconds = -1;
        bodies.Add(rb);
        BodyChanges++;
        orderDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        TearDownJointsOf(rb);
        rb.KeepVelocities(body);
        var carried = rb.Colliders.ToArray();
        foreach (var collider in carried)
        {
            RemoveCollider(collider);
        }

        world.Remove(body);
        rb.Body = null;
        bodies.Remove(rb);
        BodyChanges++;
        orderDirty = true;

        // What the body carried falls back to a body further up, or becomes static.
        foreach (var collider in carried)
        {
            AddCollider(collider);
        }

        DrainIfIdle();
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered || !c.Live || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var t = c.Transform;
        c.CachedLayer = c.GameObject.Layer;
        c.GameObject.LayerChanged += OnLayerChanged;
        c.Registered = true;
        c.SyncedVersion = t.Version;
        if (c.IsTrigger && c is not MeshCollider)
        {
            c.Owner = FindOwnerBody(c);
            c.Shapes.Add(c.CreateShape(Vector3.Zero, Quaternion.Identity, t.LossyScale));
            AddTrigger(c);
            return;
        }

        var owner = FindOwnerBody(c);
        if (!ReferenceEquals(owner, null) && owner.Body is { } ownerBody)
        {
            var inverse = Quaternion.Inverse(owner.Transform.Rotation);
            var position = Vector3.Transform(t.Position - owner.Transform.Position, inverse);
            var rotation = inverse * t.Rotation;
            c.CreateShapes(c.Shapes, position, rotation, t.LossyScale);
            foreach (var shape in c.Shapes)
            {
                ownerBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            c.Owner = owner;
            c.Body = ownerBody;
            owner.Colliders.Add(c);
            RefreshMass(owner);
            ownerBody.SetActivationState(true);
        }
        else
        {
            c.CreateShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, t.LossyScale);
            var body = world.CreateRigidBody();
            body.Tag = c;
            foreach (var shape in c.Shapes)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.BeginCollide += OnBeginCollide;
            body.EndCollide += OnEndCollide;
            c.Body = body;
            c.OwnsBody = true;
            ownBodyColliders.Add(c);
        }

        foreach (var shape in c.Shapes)
        {
            shapeOwners[shape.ShapeId] = c;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.GameObject.LayerChanged -= OnLayerChanged;
        EndPairsOf(c);
        ExitTriggersOf(c);
        if (c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }
        else if (c.OwnsBody)
        {
            world.Remove(c.Body!);
            ownBodyColliders.Remove(c);
        }
        else if (!ReferenceEquals(c.Owner, null) && c.Owner.Body is { } ownerBody)
        {
            foreach (var shape in c.Shapes)
            {
                ownerBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            c.Owner.Colliders.Remove(c);
            RefreshMass(c.Owner);
            ownerBody.SetActivationState(true);
        }

        foreach (var shape in c.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        c.Shapes.Clear();
        c.Registered = false;
        c.OwnsBody = false;
        c.Owner = null;
        c.Body = null;
        DrainIfIdle();
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        if (rb.Colliders.Count > 0 && body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // A body without shapes still needs a sane inertia: that of a ball of half a metre.
            var inertia = JSymmetricMatrix.Identity * (0.1f * rb.Mass);
            body.SetMassInertia(inertia, rb.Mass);
        }
    }

    internal void RefreshDamping(Rigidbody rb)
    {
        if (rb.Body is not null && lastStepSeconds > 0)
        {
            rb.Body.Damping = rb.DampingFor(lastStepSeconds);
        }
    }

    internal void RefreshMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        // Jitter keeps velocities across the switch; a body turning kinematic jumps to its transform first.
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            rb.TeleportNext = true;
        }
        else
        {
            RefreshMass(rb);
        }

        body.SetActivationState(true);
    }

    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.SetActivationState(true);
        rb.SyncedVersion = t.Version;
        rb.TeleportNext = rb.IsKinematic;
    }

    internal void SyncCollider(Collider c)
    {
        if (c.Body is null || !c.OwnsBody)
        {
            return;
        }

        var t = c.Transform;
        c.Body.Position = t.Position;
        c.Body.Orientation = t.Rotation;
        c.SyncedVersion = t.Version;
    }

    private static (ulong, ulong) PairKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void WakeAll()
    {
        foreach (var rb in bodies)
        {
            rb.Body!.SetActivationState(true);
        }
    }
}
