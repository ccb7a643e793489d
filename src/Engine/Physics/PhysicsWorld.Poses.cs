using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine;

/// <summary>
/// Pose sync around each step: transforms pushed into the bodies before it (kinematic bodies by velocity), and
/// dynamic bodies' poses written back after it, parents before children.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> awake = [];
    private readonly Dictionary<Transform, int> groupOfRoot = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> groupFill = [];

    // The bodies by the root of their hierarchy, parents first in each group. Writing a pose touches only the body's
    // own hierarchy (its ancestors' poses are read, its subtree is marked), so groups can be written on separate threads.
    private Rigidbody[] grouped = [];
    private int[] groupStarts = [0];
    private int groupCount;
    private Action<JParallel.Batch> writeGroups = null!;

    // Sorting through a kept delegate: a comparer object would be wrapped in a new delegate on every sort.
    private static readonly Comparison<Rigidbody> WriteOrder = static (x, y) => x.WriteOrder.CompareTo(y.WriteOrder);
    private bool orderDirty;
    private int orderedHierarchy = -1;
    private float lastStepSeconds = -1;
    private int writePass;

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

    /// <param name="onWorkers">Jitter's workers are awake (inside a multithreaded step): separate hierarchies are
    /// written on them.</param>
    private void WritePoses(bool onWorkers)
    {
        EnsureOrder();
        writePass = writePass == int.MaxValue ? 1 : writePass + 1;
        WroteOnWorkers = false;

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

            awake.Sort(WriteOrder);
            foreach (var rb in awake)
            {
                WritePose(rb, writePass);
            }

            awake.Clear();
            return;
        }

        if (onWorkers && groupCount > 1)
        {
            JParallel.ForBatch(0, groupCount, Math.Min(groupCount, JThreadPool.Instance.ThreadCount), writeGroups, true);
            WroteOnWorkers = true;
            return;
        }

        foreach (var rb in bodies)
        {
            WritePose(rb, writePass);
        }
    }

    private void WriteGroups(JParallel.Batch batch)
    {
        var pass = writePass;
        for (var i = groupStarts[batch.Start]; i < groupStarts[batch.End]; i++)
        {
            var rb = grouped[i];
            WritePose(rb, pass);

            // The world pose is worked out here, on the worker: drawing's record of the step reads it next.
            _ = rb.Transform.Rotation;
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
                if (!ReferenceEquals(rb.Transform.Parent, rb.SortedParent) || !ReferenceEquals(rb.Transform.Root, rb.SortedRoot))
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

        GroupByRoot();
        orderDirty = false;
    }

    /// <summary>Fills <see cref="grouped"/> from the sorted bodies, each group keeping their parent-first order.</summary>
    private void GroupByRoot()
    {
        groupOfRoot.Clear();
        groupFill.Clear();
        foreach (var rb in bodies)
        {
            var root = rb.Transform.Root;
            rb.SortedRoot = root;
            if (!groupOfRoot.TryGetValue(root, out var group))
            {
                group = groupFill.Count;
                groupOfRoot.Add(root, group);
                groupFill.Add(0);
            }

            groupFill[group]++;
        }

        groupCount = groupFill.Count;
        if (grouped.Length < bodies.Count)
        {
            grouped = new Rigidbody[bodies.Count];
        }

        if (groupStarts.Length < groupCount + 1)
        {
            groupStarts = new int[groupCount + 1];
        }

        groupStarts[0] = 0;
        for (var g = 0; g < groupCount; g++)
        {
            groupStarts[g + 1] = groupStarts[g] + groupFill[g];
            groupFill[g] = 0;
        }

        foreach (var rb in bodies)
        {
            var group = groupOfRoot[rb.SortedRoot!];
            grouped[groupStarts[group] + groupFill[group]++] = rb;
        }

        Array.Clear(grouped, bodies.Count, grouped.Length - bodies.Count);
        groupOfRoot.Clear();
    }

    /// <summary>A parent scaled to zero (a limb shrunk away) keeps its children at its origin, not at infinity.</summary>
    private static float Unscale(float value, float scale) => scale == 0 ? 0 : value / scale;
}
