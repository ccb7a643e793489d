using System.Numerics;

namespace Engine.Tests.Physics;

[Collection(JitterWorkersCollection.Name)]
public sealed class SteppingTests
{
    [Fact]
    public void SameSceneSteppedTwice_FromTheSameStart_GivesTheSamePoses()
    {
        var first = RunCrash();
        var second = RunCrash();

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], second[i]);
        }
    }

    /// <summary>
    /// Jitter's candidate pairs sit in a hash set whose order changes with its proxies' tree slots and, from one
    /// process to the next, with .NET's hash seed. Colliders made and destroyed first hand the crash other tree
    /// slots, as a new process's seed would scatter its pairs: the crash and its contact calls must not change.
    /// </summary>
    [Fact]
    public void TheCrash_DoesNotHangOnTheOrderInWhichContactsAreFound()
    {
        var first = new List<string>();
        var second = new List<string>();
        var plain = RunCrash(first);
        var churned = RunCrash(second, churn: 60);

        Assert.Equal(plain, churned);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }

    /// <summary>Worker threads take the groups of bodies in any order; each group is still solved in one.</summary>
    [Fact]
    public void TheCrash_OnJittersWorkers_GivesTheSamePosesAndCalls()
    {
        var alone = new List<string>();
        var shared = new List<string>();
        var one = RunCrash(alone);
        var workers = RunCrash(shared, workers: true);

        Assert.Equal(one, workers);
        Assert.NotEmpty(alone);
        Assert.Equal(alone, shared);
    }

    /// <summary>
    /// The workers write each hierarchy's poses apart: a figure hung under another's hips mid-flight joins that
    /// hierarchy (its poses are taken against the hips' new pose), and a limb taken off leaves no stale entry.
    /// </summary>
    [Theory]
    [InlineData("hung under another")]
    [InlineData("limb taken off")]
    public void HierarchiesChangedMidCrash_WrittenOnTheWorkers_GiveTheSamePoses(string change)
    {
        Assert.Equal(RunChanging(change, workers: false), RunChanging(change, workers: true));
    }

    [Theory]
    [InlineData(0.02f, 2)]
    [InlineData(0.01f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.05f, 3)]
    public void FixedStep_IsSplitSoNoJitterStepExceedsASixtieth(float fixedStep, int expectedSteps)
    {
        using var scene = new PhysicsTestScene();
        Engine.Time.FixedDeltaTime = fixedStep;
        var ball = PhysicsTestScene.Ball(new Vector3(0, 100, 0));
        scene.Engine.StepFrames(2, fixedStep);
        var before = ball.Velocity.Y;

        scene.Engine.Step(fixedStep);

        Assert.Equal(expectedSteps, scene.World.LastStepCount);
        Assert.Equal(-9.81f * fixedStep, ball.Velocity.Y - before, 0.001f);
    }

    [Fact]
    public void SlowMotion_StepsTheWorldLess_PerFrame()
    {
        using var scene = new PhysicsTestScene();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 100, 0));
        scene.Step(2);
        var before = ball.Velocity.Y;
        Engine.Time.TimeScale = 0.25f;

        scene.StepSeconds(2);

        Assert.Equal(-9.81f * 0.5f, ball.Velocity.Y - before, 0.001f);
    }

    [Fact]
    public void CopiedTemplate_KeepsItsPhysicsSettings_AndSimulatesOnItsOwn()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var template = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0), radius: 0.25f, layer: 8, mass: 3);
        template.IsKinematic = true;
        template.Drag = 0.5f;

        var copy = EngineObject.Instantiate(template.GameObject, new Vector3(5, 3, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        copy.IsKinematic = false;
        scene.StepSeconds(3);

        Assert.Equal(3f, copy.Mass);
        Assert.Equal(0.5f, copy.Drag);
        Assert.Equal(8, copy.GameObject.Layer);
        Assert.Equal(0.25f, copy.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(0.25f, copy.Transform.Position.Y, 0.03f);
        Assert.Equal(new Vector3(0, 0.5f, 0), template.Transform.Position);
    }

    /// <param name="contacts">Gets the contact starts as they are called.</param>
    /// <param name="churn">Static boxes made and destroyed before the crash is built.</param>
    /// <param name="workers">Steps on Jitter's worker threads, every step, however little it has to solve.</param>
    private static List<(Vector3, Quaternion)> RunCrash(List<string>? contacts = null, int churn = 0, bool workers = false)
    {
        using var scene = new PhysicsTestScene();
        scene.World.MultiThreaded = workers;
        scene.World.WorkerMinimum = 0;
        var leftovers = Enumerable.Range(0, churn).Select(i => PhysicsTestScene.Box(new Vector3(i % 8 * 3, 40, i / 8 * 3), Vector3.One, kinematic: true)).ToList();
        scene.Step();
        leftovers.ForEach(static b => EngineObject.Destroy(b.GameObject));
        scene.Step();
        PhysicsTestScene.Ground(thickness: 4);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            bodies.AddRange(TestRagdoll.Build(new Vector3(i * 1.5f, 1, 0)));
        }

        for (var i = 0; i < 4; i++)
        {
            bodies.Add(PhysicsTestScene.Box(new Vector3(i - 2, 3 + i, 6), new Vector3(1, 0.6f, 1.6f)));
        }

        scene.Step();
        var k = 0;
        foreach (var body in bodies)
        {
            if (contacts != null)
            {
                var log = body.GameObject.AddComponent<ContactLog>();
                (log.Index, log.Seen) = (k, contacts);
            }

            body.IsKinematic = false;
            body.Velocity = new Vector3(k % 3, 4, 20);
            body.AngularVelocity = new Vector3(k % 5, 2, 0);
            k++;
        }

        scene.Step(150);
        return [.. bodies.Select(b => (b.Transform.Position, b.Transform.Rotation))];
    }

    private static List<(Vector3, Quaternion)> RunChanging(string change, bool workers)
    {
        using var scene = new PhysicsTestScene();
        scene.World.MultiThreaded = workers;
        scene.World.WorkerMinimum = 0;
        PhysicsTestScene.Ground(thickness: 4);
        var figures = Enumerable.Range(0, 3).Select(i => TestRagdoll.Build(new Vector3(i * 1.5f, 1, 0))).ToList();
        scene.Step();
        var k = 0;
        foreach (var body in figures.SelectMany(static f => f))
        {
            body.IsKinematic = false;
            body.Velocity = new Vector3(k % 3, 4, 10);
            k++;
        }

        scene.Step(20);
        if (change == "hung under another")
        {
            figures[2][0].Transform.Parent!.SetParent(figures[0][0].Transform, worldPositionStays: true);
        }
        else
        {
            var limb = figures[1][^1];
            figures[1].Remove(limb);
            EngineObject.Destroy(limb.GameObject);
        }

        scene.Step(60);
        return [.. figures.SelectMany(static f => f).Select(static b => (b.Transform.Position, b.Transform.Rotation))];
    }

    private sealed class ContactLog : Behaviour
    {
        public int Index { get; set; }

        public List<string> Seen { get; set; } = [];

        protected override void OnCollisionEnter(Collision collision) => Seen.Add($"{Index} meets {collision.GameObject.Name}");
    }
}
