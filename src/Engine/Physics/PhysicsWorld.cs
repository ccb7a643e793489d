using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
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
/// dynamic bodies write their poses back (parents before children), and then contact and trigger calls go out.</para>
/// <para>Contacts and triggers are only ever reported on the main thread, after the step; Jitter's own events
/// only record what happened, and they go out in the order of their shape pairs. Stepping is single-threaded
/// unless <see cref="MultiThreaded"/> is set, so the same scene stepped from the same start gives the same poses
/// and the same calls, in this process or the next.</para>
/// </remarks>
public sealed partial class PhysicsWorld : EngineModule
{
    private readonly uint[] layerMasks = new uint[32];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> ownBodyColliders = [];
    private readonly List<Rigidbody> awake = [];
    private readonly Dictionary<(ulong, ulong), int> ignoredPairs = [];
    private World world = null!;
    private int nextSerial;
    private bool orderDirty;
    private int orderedHierarchy = -1;
    private float lastStepSeconds = -1;
    private bool candidatesStale;
    private int writePass;
    private Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> treeFilter = null!;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>Physics runs after other modules' fixed steps.</summary>
    public override int Order => 100;

    /// <summary>The bodies in the world, for drawing's interpolation.</summary>
    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Counts bodies coming and going, so drawing knows when to look again for the body over a renderer.</summary>
    internal int BodyChanges { get; private set; }

    /// <summary>The longest single Jitter step; a longer fixed step is split into equal parts.</summary>
    public float MaxStepSeconds { get; set; } = 1f / 60f;

    /// <summary>Use Jitter's worker threads. Off by default: single-threaded steps are deterministic.</summary>
    public bool MultiThreaded { get; set; }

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
            foreach (var component in t.GameObject.ComponentList)
            {
                if (component is Rigidbody { Live: true, IsDestroyed: false } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Sets whether the two layers pass through each other; contacts already made between them end.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }

        if (!ignore)
        {
            candidatesStale = true;
        }

        EndFilteredPairs();
        WakeAll();
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerMasks[layer]);
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if ((layerMasks[a.CachedLayer] & (1u << b.CachedLayer)) == 0)
        {
            return false;
        }

        var ra = a.Owner;
        var rb = b.Owner;
        return ReferenceEquals(ra, null) || ReferenceEquals(rb, null) || ra.IgnoredPairCount == 0 || rb.IgnoredPairCount == 0
            || !ignoredPairs.ContainsKey(PairKey(ra.Body!, rb.Body!));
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
        try
        {
            for (var i = 0; i < steps; i++)
            {
                world.Step(stepSeconds, MultiThreaded);
            }
        }
        finally
        {
            stepping = false;
        }

        SortContactEvents(stepEvents);
        LastStepCount = steps;
        WritePoses();
        CollectStays();
        UpdateTriggers();
        Dispatch();
    }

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

    /// <summary>A parent scaled to zero (a limb shrunk away) keeps its children at its origin, not at infinity.</summary>
    private static float Unscale(float value, float scale) => scale == 0 ? 0 : value / scale;

    /// <summary>
    /// The tree's own pair filter, read when a shape enters the tree or outgrows its box: other bodies, not both
    /// static, layers and joints permitting. The broad-phase filter still decides on every step.
    /// </summary>
    private bool MayEverCollide(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
        {
            return true;
        }

        if (ReferenceEquals(a, b) || (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static))
        {
            return false;
        }

        return proxyA is not IColliderShape ca || proxyB is not IColliderShape cb || ShouldCollide(ca.Owner, cb.Owner);
    }

    /// <summary>
    /// The tree only asks its filter when a shape enters or outgrows its box: when the filter lets more pairs through
    /// (a layer or matrix change, a joint gone), the pairs it held back until then are looked for again.
    /// </summary>
    private void RefreshCandidates()
    {
        if (candidatesStale)
        {
            candidatesStale = false;
            world.DynamicTree.Filter = treeFilter;
        }
    }

    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    private void PushPoses(float deltaTime, float stepSeconds)
    {
        if (stepSeconds != lastStepSeconds)
        {
            lastStepSeconds = stepSeconds;
            foreach (var rb in bodies)
            {
                rb.Body!.Damping = rb.DampingFor(stepSeconds);
            }
        }

        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                FollowTransform(rb, body, t, deltaTime);
            }
            else if (t.Version != rb.SyncedVersion)
            {
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                body.SetActivationState(true);
                rb.SyncedVersion = t.Version;
            }
        }

        foreach (var c in ownBodyColliders)
        {
            if (c.Transform.Version != c.SyncedVersion)
            {
                SyncCollider(c);
            }
        }
    }

    /// <summary>Drives a kinematic body to its transform's pose by velocity, so the solver sees it move.</summary>
    private static void FollowTransform(Rigidbody rb, JBody body, Transform t, float deltaTime)
    {
        if (rb.TeleportNext)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.TeleportNext = false;
            rb.SyncedVersion = t.Version;
            return;
        }

        Vector3 current = body.Position;
        Quaternion currentRotation = body.Orientation;
        var target = t.Position;
        var targetRotation = t.Rotation;
        rb.SyncedVersion = t.Version;
        if (target == current && targetRotation == currentRotation)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }

            return;
        }

        body.Velocity = (target - current) / deltaTime;
        var delta = targetRotation * Quaternion.Conjugate(currentRotation);
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            var angle = 2 * MathF.Atan2(sinHalf, delta.W);
            var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
            body.AngularVelocity = axis * (angle / deltaTime);
        }

        body.SetActivationState(true);
    }

    private void WritePoses()
    {
        EnsureOrder();
        writePass = writePass == int.MaxValue ? 1 : writePass + 1;

        // A settled pile leaves few bodies awake: walking those alone, in the same order, skips the sleeping rest.
        var active = world.RigidBodies.Active;
        if (active.Length * 4 < bodies.Count)
        {
            awake.Clear();
            foreach (var body in active)
            {
                if (body.Tag is Rigidbody rb && ReferenceEquals(rb.Body, body))
                {
                    awake.Add(rb);
                }
            }

            awake.Sort(WriteOrderComparer.Instance);
            foreach (var rb in awake)
            {
                WritePose(rb, writePass);
            }

            awake.Clear();
            return;
        }

        foreach (var rb in bodies)
        {
            WritePose(rb, writePass);
        }
    }

    private static void WritePose(Rigidbody rb, int pass)
    {
        var body = rb.Body!;
        if (rb.IsKinematic || !body.IsActive)
        {
            return;
        }

        var t = rb.Transform;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        var parent = t.Parent;
        if (ReferenceEquals(parent, null))
        {
            t.SetLocalPoseInPass(position, rotation, pass);
        }
        else
        {
            // The parent's pose is current (parents write first); this skips a matrix inverse per body.
            var inverse = Quaternion.Conjugate(parent.Rotation);
            var local = Vector3.Transform(position - parent.Position, inverse);
            var scale = parent.LossyScale;
            local = new Vector3(Unscale(local.X, scale.X), Unscale(local.Y, scale.Y), Unscale(local.Z, scale.Z));
            t.SetLocalPoseInPass(local, inverse * rotation, pass);
        }

        rb.SyncedVersion = t.Version;
    }

    /// <summary>Parents must write before children, or a child's world pose is taken against a stale parent.</summary>
    private void EnsureOrder()
    {
        var hierarchy = Volatile.Read(ref Transform.HierarchyChanges);
        if (!orderDirty)
        {
            if (hierarchy == orderedHierarchy)
            {
                return;
            }

            orderedHierarchy = hierarchy;
            foreach (var rb in bodies)
            {
                if (!ReferenceEquals(rb.Transform.Parent, rb.SortedParent))
                {
                    orderDirty = true;
                    break;
                }
            }

            if (!orderDirty)
            {
                return;
            }
        }

        orderedHierarchy = hierarchy;
        foreach (var rb in bodies)
        {
            rb.SortedParent = rb.Transform.Parent;
            var depth = 0;
            for (var p = rb.SortedParent; !ReferenceEquals(p, null); p = p.Parent)
            {
                depth++;
            }

            rb.Depth = depth;
        }

        bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteOrder = i;
        }

        orderDirty = false;
    }

    private void WakeAll()
    {
        foreach (var rb in bodies)
        {
            rb.Body!.SetActivationState(true);
        }
    }

    private void OnLayerChanged(GameObject go)
    {
        var changed = false;
        foreach (var component in go.ComponentList)
        {
            if (component is Collider { Registered: true } c && c.CachedLayer != go.Layer)
            {
                candidatesStale |= (layerMasks[go.Layer] & ~layerMasks[c.CachedLayer]) != 0;
                c.CachedLayer = go.Layer;
                c.Body?.SetActivationState(true);
                changed = true;
            }
        }

        if (changed)
        {
            EndFilteredPairs();
        }
    }

    private sealed class WriteOrderComparer : IComparer<Rigidbody>
    {
        public static readonly WriteOrderComparer Instance = new();

        public int Compare(Rigidbody? x, Rigidbody? y) => x!.WriteOrder.CompareTo(y!.WriteOrder);
    }

    private sealed class LayerFilter(PhysicsWorld owner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not IColliderShape a || proxyB is not IColliderShape b || owner.ShouldCollide(a.Owner, b.Owner);
    }
}
