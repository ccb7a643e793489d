/*
 * Steps an engine frame by frame and compares the matrix each mesh was drawn with against the
 * exact matrix of its transform. A frame is shorter than a physics step, so some frames run no
 * step, and those are where blending shows. Thrown builds the falling bodies, DrawnMatrix reads
 * the last recorded frame, and FixedStepFollower moves a camera in physics steps only. The ragdoll
 * test instead runs one scene twice, with and without workers, and needs both recordings to be
 * equal.
 */
using System.Numerics;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

/// <summary>Interpolating bodies, and cameras moved only in physics steps, are drawn between their last two steps.</summary>
[Collection(JitterWorkersCollection.Name)]
public class InterpolationTests
{
    /// <summary>
    /// Seconds in a physics step. It has to match the engine's own fixed step, since the expected
    /// blend is worked out by dividing by it.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void AnInterpolatingBody_IsDrawnBetweenItsLastTwoSteps_WhileItsTransformAndABodyWithoutItStayExact()
    {
        using var engine = TestEngines.Create();
        TestEngines.Camera(new Vector3(0, 5, -20), Quaternion.Identity);
        var blended = Thrown(new Vector3(-2, 5, 0), RigidbodyInterpolation.Interpolate);
        var plain = Thrown(new Vector3(2, 5, 0), RigidbodyInterpolation.None);
        var blendedChild = blended.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        var plainChild = plain.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        var clock = engine.Engine.Clock;

        // The poses the transform had at the end of each physics step: a frame of 1/60 s runs at most one.
        var stepPoses = new List<Matrix4x4>();
        // FixedTime moves on only when a physics step has run, so comparing it with the last value
        // seen tells after each frame whether there is a new step pose to keep.
        var lastFixed = clock.FixedTime;
        var blendedFrames = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            engine.Step(TestEngines.Frame);
            if (clock.FixedTime != lastFixed)
            {
                stepPoses.Add(blended.Transform.LocalToWorldMatrix);
                lastFixed = clock.FixedTime;
            }

            // Same physics either way: the transforms move together, and only the interpolating one is drawn apart.
            Assert.Equal(plain.Transform.Position.Y, blended.Transform.Position.Y, 5);
            Assert.Equal(plainChild.Transform.LocalToWorldMatrix, DrawnMatrix(engine, plainChild));
            // A blend needs two step poses, so the first frames are only checked for equal physics
            // and for the plain body's matrix.
            if (stepPoses.Count < 2)
            {
                continue;
            }

            // The share of a step that has passed since the last one: with GameTime 0.05 and
            // FixedTime 0.04 it is 0.01 / 0.02 = 0.5, so the body is drawn halfway between its
            // last two step poses.
            var alpha = (float)((clock.GameTime - clock.FixedTime) / Step);
            // The cube sits one unit up on the body's Y axis, and the body spins about that axis
            // only, so the offset can be added without turning it.
            var expected = Vector3.Lerp(stepPoses[^2].Translation, stepPoses[^1].Translation, alpha) + new Vector3(0, 1, 0);
            var drawn = DrawnMatrix(engine, blendedChild).Translation;
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"frame {frame}: drawn {drawn}, expected {expected} (alpha {alpha})");
            // Drawing must leave the scene alone: the cube's transform still follows the exact
            // body pose, not the blended one.
            Assert.Equal(blended.Transform.Position + new Vector3(0, 1, 0), blendedChild.Transform.Position);
            blendedFrames += alpha > 0.01f ? 1 : 0;
        }

        // At alpha near 0 the blend is just the older step pose, so enough frames must fall
        // clearly between steps for the comparison above to mean anything.
        Assert.True(blendedFrames > 10, $"only {blendedFrames} frames fell between steps");
    }

    [Fact]
    public void DrawnPoses_MoveEveryFrame_WhileStepPosesStandStillInSome()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 5, -20), Quaternion.Identity);
        // Speed 3 gives 3 * 0.02 = 0.06 units in each physics step, and nothing moves the camera
        // in a frame without one.
        camera.GameObject.AddComponent<FixedStepFollower>().speed = 3;
        var body = Thrown(new Vector3(0, 5, 0), RigidbodyInterpolation.Interpolate);
        var child = body.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        // Three frames last 0.05 s, long enough for two steps, so there is a pair of poses to
        // blend before counting starts.
        engine.StepFrames(3);

        // Null equals no drawn value, so the first frame compared never counts as standing still.
        Matrix4x4? lastDrawn = null, lastView = null;
        Vector3? lastExact = null;
        int stillDrawn = 0, stillExact = 0, stillView = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            engine.Step(TestEngines.Frame);
            var drawn = DrawnMatrix(engine, child);
            var view = TestEngines.PassOf(engine, camera).View;
            stillDrawn += lastDrawn == drawn ? 1 : 0;
            stillView += lastView == view ? 1 : 0;
            // Thirty frames last 0.5 s, which holds about 25 steps, so around five frames leave
            // the exact position where it was.
            stillExact += lastExact == child.Transform.Position ? 1 : 0;
            (lastDrawn, lastView, lastExact) = (drawn, view, child.Transform.Position);
        }

        // Guards the two checks below: if the exact pose changed in every frame, moving drawn
        // poses would say nothing about interpolation.
        Assert.True(stillExact > 0, "the step poses moved in every frame, so nothing is shown");
        Assert.Equal(0, stillDrawn);
        Assert.Equal(0, stillView);
    }

    [Fact]
    public void ABodyMovedByHand_IsDrawnWhereItWasPut()
    {
        using var engine = TestEngines.Create();
        TestEngines.Camera(new Vector3(0, 5, -20), Quaternion.Identity);
        var body = Thrown(new Vector3(0, 5, 0), RigidbodyInterpolation.Interpolate);
        var child = body.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        engine.StepFrames(10);

        // Setting the position breaks the run of step poses. A blend from the old place would draw
        // the cube somewhere on the way to (3, 8, 0), so the matrices must be exactly equal after
        // the very next frame.
        body.Transform.Position = new Vector3(3, 8, 0);
        engine.Step(TestEngines.Frame);

        Assert.Equal(child.Transform.LocalToWorldMatrix, DrawnMatrix(engine, child));
    }

    [Fact]
    public void UnderAKinematicBody_TheBlendComesFromTheBodyAbove_UntilItTurnsDynamic()
    {
        using var engine = TestEngines.Create();
        TestEngines.Camera(new Vector3(0, 5, -20), Quaternion.Identity);
        var outer = Thrown(new Vector3(0, 5, 0), RigidbodyInterpolation.Interpolate);
        var seat = new GameObject("seat");
        seat.Transform.SetParent(outer.Transform, false);
        // Three units apart, the two spheres of radius 0.5 do not touch, so contact between them
        // cannot disturb the fall.
        seat.Transform.LocalPosition = new Vector3(0, -3, 0);
        seat.AddComponent<SphereCollider>().Radius = 0.5f;
        var seated = seat.AddComponent<Rigidbody>();
        // While kinematic, the seat is carried by its parent, so the cube must be drawn with the
        // blend of the outer body.
        seated.IsKinematic = true;
        var cube = TestEngines.Cube(Vector3.Zero);
        cube.Transform.SetParent(seat.Transform, false);
        engine.StepFrames(3);

        var blended = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            engine.Step(TestEngines.Frame);
            // The cube's own transform is exact, so any difference from the drawn matrix comes
            // from a blend. Frames where the two agree are allowed, which is why only a minimum is
            // asked for below.
            blended += DrawnMatrix(engine, cube) != cube.Transform.LocalToWorldMatrix ? 1 : 0;
        }

        Assert.True(blended > 5, $"drawn with the body above in only {blended} frames");

        // Thrown out: its own body (which does not interpolate) moves it, so it is drawn as it is.
        seated.IsKinematic = false;
        for (var frame = 0; frame < 20; frame++)
        {
            engine.Step(TestEngines.Frame);
            Assert.Equal(cube.Transform.LocalToWorldMatrix, DrawnMatrix(engine, cube));
        }
    }

    [Fact]
    public void Ragdolls_are_recorded_for_drawing_alike_on_the_workers_and_on_one_thread()
    {
        var one = DrawnRagdolls(workers: false, out _);
        var shared = DrawnRagdolls(workers: true, out var onWorkers);

        // Without enough steps on the workers the comparison would set one single-threaded run
        // against another and pass for nothing.
        Assert.True(onWorkers > 30, $"only {onWorkers} steps wrote their poses on the workers");
        // Compared entry by entry, in order of frame and then body, with no tolerance: the workers
        // must give the very same floats.
        Assert.Equal(one, shared);
    }

    /// <summary>
    /// The drawn poses of thirteen tumbling ragdolls, frame by frame; the parts of one are lifted by their first contact
    /// calls, after their poses were written and before they are recorded.
    /// </summary>
    private static List<(int Frame, Vector3, Quaternion, Vector3, Quaternion, bool, long)> DrawnRagdolls(bool workers, out int stepsOnWorkers)
    {
        using var engine = TestEngines.Create();
        var physics = engine.Engine.Module<PhysicsWorld>();
        physics.MultiThreaded = workers;
        physics.WorkerMinimum = 0;
        TestEngines.Camera(new Vector3(0, 3, -15), Quaternion.Identity);
        PhysicsTestScene.Ground(thickness: 4);
        // Four columns 1.5 apart and rows 2.5 apart: figure 5 stands at x = 1 * 1.5 = 1.5 and y =
        // 1 + 1 * 2.5 = 3.5, and figure 12 is alone in the fourth row.
        var figures = Enumerable.Range(0, 13).Select(static i => TestRagdoll.Build(new Vector3(i % 4 * 1.5f, 1 + (i / 4 * 2.5f), 0))).ToList();
        var bodies = figures.SelectMany(static f => f).ToList();
        engine.Step(TestEngines.Frame);
        var k = 0;
        foreach (var body in bodies)
        {
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.IsKinematic = false;
            // Sideways speeds repeat 0, 1, 2 over the bodies, so the parts of a figure pull
            // against each other and tumble. They depend only on the body's index, so both runs
            // start alike.
            body.Velocity = new Vector3(k % 3, 4, 10);
            k++;
        }

        // Only the first figure is lifted, so the recording holds both bodies moved during contact
        // calls and bodies left to physics.
        figures[0].ForEach(static b => b.GameObject.AddComponent<LiftOnContact>());
        var drawn = new List<(int, Vector3, Quaternion, Vector3, Quaternion, bool, long)>();
        stepsOnWorkers = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            engine.Step(TestEngines.Frame);
            stepsOnWorkers += physics.WroteOnWorkers ? 1 : 0;
            // AddRange runs the query at once, so the values of this frame are stored before the
            // next step overwrites them.
            drawn.AddRange(bodies.Select(b => (frame, b.Drawn.Position, b.Drawn.Rotation, b.Drawn.PreviousPosition, b.Drawn.PreviousRotation, b.Drawn.HasPrevious, b.Drawn.Step)));
        }

        return drawn;
    }

    /// <summary>A falling body with a cube hanging one unit above it.</summary>
    private static Rigidbody Thrown(Vector3 at, RigidbodyInterpolation interpolation)
    {
        var go = new GameObject("body");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.Interpolation = interpolation;
        // The spin makes the rotation differ from step to step as well, so a drawn matrix depends
        // on more than the fall.
        body.AngularVelocity = new Vector3(0, 2, 0);
        var cube = TestEngines.Cube(Vector3.Zero);
        cube.Transform.SetParent(go.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0, 1, 0);
        return body;
    }

    /// <summary>
    /// Finds the mesh by reference in the first pass of the last frame. Single throws if the
    /// renderer was not drawn there exactly once, so a frame must have been stepped and the camera
    /// must have the object in view.
    /// </summary>
    private static Matrix4x4 DrawnMatrix(EngineHarness engine, MeshRenderer renderer) =>
        TestEngines.Render(engine).LastFrame.Passes[0].Meshes.Single(m => ReferenceEquals(m.Renderer, renderer)).Matrix;

    /// <summary>Lifts its object (and what hangs under it) by half a unit at its first contact.</summary>
    private sealed class LiftOnContact : Behaviour
    {
        /// <summary>
        /// Kept so that later contacts do not lift the object again; each part that carries this
        /// component lifts once.
        /// </summary>
        private bool lifted;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (!lifted)
            {
                lifted = true;
                Transform.Position += new Vector3(0, 0.5f, 0);
            }
        }
    }

    /// <summary>Moves its object on the fixed step only, as a follow camera on the fixed step does.</summary>
    private sealed class FixedStepFollower : Behaviour
    {
        /// <summary>
        /// Units per second; each physics step adds this times Step.
        /// </summary>
        public float speed;

        protected override void FixedUpdate() => Transform.Position += new Vector3(speed * Step, 0, 0);
    }
}
