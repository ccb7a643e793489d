using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine;

/// <summary>
/// Drawing between physics steps: an interpolating body, and everything drawn under it, is drawn at its pose blended
/// between the last two steps by the part of a step the frame has reached; so is a camera that only physics steps
/// move (a follow camera on the fixed step). Transforms keep their exact poses; only what is drawn sees the blend.
/// </summary>
internal sealed class DrawInterpolation
{
    private readonly Dictionary<Transform, Rigidbody> bodyAt = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Camera, DrawnPose> cameras = new(ReferenceEqualityComparer.Instance);
    private PhysicsWorld? physics;
    private int bodyAtChanges = -1;
    private long steps;
    private int recorded;

    // Below this many bodies waking the workers costs more than the records.
    private const int ParallelMinimum = 128;
    private Action<JParallel.Batch>? recordBatch;
    private IReadOnlyList<Rigidbody>? batchBodies;
    private int[] later = [];
    private int laterCount;
    private int pass;

    /// <summary>How far the frame has gone into the next physics step, from 0 (just stepped) to 1.</summary>
    public float Alpha { get; private set; }

    public int Frame { get; private set; }

    /// <summary>
    /// At the start of a frame: a body moved by hand since its last step pose (between frames, or by a per-frame
    /// call) is drawn where it was put, not swept there from its old pose by the next step's blend.
    /// </summary>
    public void BeforeFixedSteps()
    {
        if (recorded == 0 || physics is null)
        {
            return;
        }

        var bodies = physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Drawn.Step == steps && rb.Transform.Version != rb.Drawn.Version)
            {
                rb.Drawn.MovedBetweenSteps = true;
            }
        }
    }

    /// <summary>At the end of every fixed step, after physics and every fixed-step call.</summary>
    public void AfterFixedStep(GameEngine engine, IReadOnlyList<Camera> liveCameras)
    {
        steps++;
        recorded = 0;
        physics ??= engine.FindModule<PhysicsWorld>();
        if (physics is not null)
        {
            var bodies = physics.Bodies;
            if (physics.WroteOnWorkers && bodies.Count >= ParallelMinimum)
            {
                RecordOnWorkers(bodies);
            }
            else
            {
                for (var i = 0; i < bodies.Count; i++)
                {
                    if (Interpolates(bodies[i]))
                    {
                        Record(bodies[i]);
                    }
                }
            }
        }

        for (var i = 0; i < liveCameras.Count; i++)
        {
            var camera = liveCameras[i];

            // A camera moved by a per-frame call since the last step is drawn where it is from there on.
            ref var pose = ref CollectionsMarshal.GetValueRefOrAddDefault(cameras, camera, out var known);
            pose.Record(camera.Transform, steps, continuous: known && !pose.MovedBetweenSteps);
            pose.MovedBetweenSteps = false;
        }
    }

    private static bool Interpolates(Rigidbody rb) =>
        rb.Interpolation == RigidbodyInterpolation.Interpolate && !rb.IsKinematic && rb.Body is { IsActive: true };

    private void Record(Rigidbody rb)
    {
        RecordPose(rb);
        recorded++;
    }

    private void RecordPose(Rigidbody rb)
    {
        // A pose set by hand after the step (a teleport) is drawn where it is, not swept to.
        var t = rb.Transform;
        rb.Drawn.Record(t, steps, continuous: rb.SyncedVersion == t.Version && !rb.Drawn.MovedBetweenSteps);
        rb.Drawn.MovedBetweenSteps = false;
    }

    /// <summary>
    /// Records on Jitter's workers, each body on the thread that is likely to hold it still: a body whose transform is
    /// as the write-back left it has its world pose worked out, so reading it writes nothing. One moved since (by a
    /// contact call) may need its parents worked out again, which only this thread may do: those wait for it.
    /// </summary>
    private void RecordOnWorkers(IReadOnlyList<Rigidbody> bodies)
    {
        recordBatch ??= RecordBatch;
        if (later.Length < bodies.Count)
        {
            later = new int[bodies.Count];
        }

        laterCount = 0;
        batchBodies = bodies;
        JParallel.ForBatch(0, bodies.Count, Math.Min(bodies.Count / 32, JThreadPool.Instance.ThreadCount), recordBatch, true);
        batchBodies = null;
        for (var i = 0; i < laterCount; i++)
        {
            Record(bodies[later[i]]);
        }
    }

    private void RecordBatch(JParallel.Batch batch)
    {
        var bodies = batchBodies!;
        var count = 0;
        for (var i = batch.Start; i < batch.End; i++)
        {
            var rb = bodies[i];
            if (!Interpolates(rb))
            {
                continue;
            }

            if (rb.SyncedVersion != rb.Transform.Version)
            {
                later[Interlocked.Increment(ref laterCount) - 1] = i;
                continue;
            }

            RecordPose(rb);
            count++;
        }

        Interlocked.Add(ref recorded, count);
    }

    /// <summary>Before the frame's passes are built.</summary>
    public void BeginFrame(EngineClock clock)
    {
        Frame = clock.FrameCount;
        var step = clock.FixedDeltaTime;
        Alpha = step > 0 ? (float)Math.Clamp(clock.FixedAccumulator / step, 0, 1) : 1f;
        foreach (var (camera, _) in cameras)
        {
            ref var pose = ref CollectionsMarshal.GetValueRefOrNullRef(cameras, camera);
            if (camera.Transform.Version != pose.Version)
            {
                pose.MovedBetweenSteps = true;
            }
        }
    }

    public void Forget(Camera camera) => cameras.Remove(camera);

    /// <summary>The drawn pose of a camera, when it differs from its transform's.</summary>
    public bool TryCameraPose(Camera camera, out Vector3 position, out Quaternion rotation)
    {
        ref var pose = ref CollectionsMarshal.GetValueRefOrNullRef(cameras, camera);
        if (Unsafe.IsNullRef(ref pose) || pose.MovedBetweenSteps || !pose.Blends(camera.Transform, steps, Alpha, Frame))
        {
            (position, rotation) = (default, default);
            return false;
        }

        (position, rotation) = pose.Blended(Alpha);
        return true;
    }

    /// <summary>The blend for what a renderer draws: its exact world matrix times <paramref name="blend"/> is the drawn one.</summary>
    public bool TryBlend(Renderer renderer, out Matrix4x4 blend)
    {
        if (recorded == 0 || physics is null)
        {
            blend = default;
            return false;
        }

        var source = Follows(SourceOf(renderer, physics), physics);
        if (ReferenceEquals(source, null) || source.Interpolation != RigidbodyInterpolation.Interpolate
            || !source.Drawn.Blends(source.Transform, steps, Alpha, Frame))
        {
            blend = default;
            return false;
        }

        blend = source.Drawn.Blend;
        return true;
    }

    /// <summary>Starts a camera pass: which body each body's drawing follows is found once per pass.</summary>
    public void BeginPass() => pass++;

    /// <summary>
    /// A kinematic body follows its transform, so what hangs under it moves with the next body above; found once a
    /// pass for each body, as a train's seated riders share their bodies among many renderers.
    /// </summary>
    private Rigidbody? Follows(Rigidbody? body, PhysicsWorld world)
    {
        if (ReferenceEquals(body, null))
        {
            return null;
        }

        ref var drawn = ref body.Drawn;
        if (drawn.FollowsPass == pass)
        {
            return drawn.Follows;
        }

        var follows = body.IsKinematic ? Follows(Above(body, world), world) : body;
        drawn.Follows = follows;
        drawn.FollowsPass = pass;
        return follows;
    }

    /// <summary>The nearest body above a body's transform, looked for again only when bodies or the hierarchy changed.</summary>
    private Rigidbody? Above(Rigidbody body, PhysicsWorld world)
    {
        ref var drawn = ref body.Drawn;
        var hierarchy = Volatile.Read(ref Transform.HierarchyChanges);
        if (drawn.AboveHierarchy != hierarchy || drawn.AboveBodies != world.BodyChanges || !drawn.HasAbove)
        {
            RefreshBodyAt(world);
            drawn.Above = BodyAt(body.Transform.Parent);
            drawn.AboveHierarchy = hierarchy;
            drawn.AboveBodies = world.BodyChanges;
            drawn.HasAbove = true;
        }

        return drawn.Above;
    }

    /// <summary>The nearest body at or above the renderer, looked for again only when bodies or the hierarchy changed.</summary>
    private Rigidbody? SourceOf(Renderer renderer, PhysicsWorld world)
    {
        var hierarchy = Volatile.Read(ref Transform.HierarchyChanges);
        if (renderer.DrawSourceHierarchy == hierarchy && renderer.DrawSourceBodies == world.BodyChanges)
        {
            return renderer.DrawSource;
        }

        RefreshBodyAt(world);
        var found = BodyAt(renderer.Transform);
        renderer.DrawSource = found;
        renderer.DrawSourceHierarchy = hierarchy;
        renderer.DrawSourceBodies = world.BodyChanges;
        return found;
    }

    private void RefreshBodyAt(PhysicsWorld world)
    {
        if (bodyAtChanges != world.BodyChanges)
        {
            bodyAt.Clear();
            var bodies = world.Bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                bodyAt[bodies[i].Transform] = bodies[i];
            }

            bodyAtChanges = world.BodyChanges;
        }
    }

    private Rigidbody? BodyAt(Transform? start)
    {
        for (var t = start; !ReferenceEquals(t, null); t = t.Parent)
        {
            if (bodyAt.TryGetValue(t, out var rb))
            {
                return rb;
            }
        }

        return null;
    }
}
