/*
 * Checks ray casts, sphere casts, overlap tests and closest points, and the mesh shapes that
 * bodies rest on. Many tests share TwoWalls, which puts two boxes on the Z axis, and expect
 * distances worked out from their faces. Some query straight after building the scene, with no
 * step in between. Where a collider or body has moved, a step must run first, since that is what
 * brings the physics world up to date.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Both walls are 4 by 4 and 1 thick. Near spans z 4.5 to 5.5 on layer 6, far spans 9.5 to 10.5
    /// on layer 13, so a ray along Z from the origin meets them at 4.5 and 9.5.
    /// </summary>
    private static (BoxCollider Near, BoxCollider Far) TwoWalls()
    {
        var near = new GameObject("near") { Layer = 6 };
        near.Transform.Position = new Vector3(0, 0, 5);
        var nearBox = near.AddComponent<BoxCollider>();
        nearBox.Size = new Vector3(4, 4, 1);
        var far = new GameObject("far") { Layer = 13 };
        far.Transform.Position = new Vector3(0, 0, 10);
        var farBox = far.AddComponent<BoxCollider>();
        farBox.Size = new Vector3(4, 4, 1);
        return (nearBox, farBox);
    }

    /// <summary>
    /// The null rows stop just short of a wall (4 against 4.5, 9 against 9.5) or use a mask that
    /// holds neither wall's layer. Masking out near lets the ray go through it to far.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, 100f, "near", 4.5f)]
    [InlineData(1 << 13, 100f, "far", 9.5f)]
    [InlineData(1 << 6, 4f, null, 0f)]
    [InlineData(1 << 13, 9f, null, 0f)]
    [InlineData(1 << 2, 100f, null, 0f)]
    public void Raycast_HitsTheNearestColliderInTheMask_WithinTheDistance(int mask, float maxDistance, string? expected, float distance)
    {
        using var scene = new PhysicsTestScene();
        TwoWalls();

        // The direction has length 2 but the expected distances are in metres, so the query must
        // normalise it.
        var found = Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, maxDistance, mask);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 0.01f);
            Assert.Equal(new Vector3(0, 0, distance), hit.Point);
            Assert.Equal(-1f, hit.Normal.Z, 0.01f);
        }
    }

    /// <summary>
    /// The distance is how far the centre travels: the front of a 0.5 sphere reaches near's face at
    /// 4.5 when its centre is at 4. That is why a limit of 3.5 finds nothing.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, 100f, "near", 4.0f)]
    [InlineData(1 << 13, 100f, "far", 9.0f)]
    [InlineData(Engine.Physics.AllLayers, 3.5f, null, 0f)]
    public void SphereCast_StopsWhereTheSphereFirstTouches(int mask, float maxDistance, string? expected, float distance)
    {
        using var scene = new PhysicsTestScene();
        TwoWalls();

        // Starting at (1, 1) keeps the sphere within x and y 0.5 to 1.5, inside the 2 m half
        // width, so it meets the flat face and not an edge.
        var found = Engine.Physics.SphereCast(new Vector3(1, 1, 0), 0.5f, Vector3.UnitZ, out var hit, maxDistance, mask);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 0.02f);
            // The hit point lies on the wall, one radius ahead of where the centre stopped.
            Assert.Equal(expected == "near" ? 4.5f : 9.5f, hit.Point.Z, 0.02f);
            Assert.Equal(-1f, hit.Normal.Z, 0.02f);
        }
    }

    [Fact]
    public void Casts_DoNotHitTheColliderTheyStartIn()
    {
        using var scene = new PhysicsTestScene();
        var (near, _) = TwoWalls();

        // The start is the middle of near, so a hit must come from the wall behind it.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));
        Assert.NotSame(near, hit.Collider);
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0, 5), 0.2f, Vector3.UnitZ, out hit));
        Assert.NotSame(near, hit.Collider);
    }

    [Fact]
    public void OverlapSphere_FindsEachColliderOnce_InTheMask()
    {
        using var scene = new PhysicsTestScene();
        var (near, far) = TwoWalls();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0, 7), layer: 6);

        // The sphere spans z 5 to 10 and so reaches into both walls, with the ball at 7 between
        // them. The length check catches a collider listed twice.
        var all = Engine.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 2.5f);
        var only13 = Engine.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 2.5f, 1 << 13);

        Assert.Equal(3, all.Length);
        Assert.Contains(near, all);
        Assert.Contains(ball.GetComponent<SphereCollider>(), all);
        Assert.Equal([far], only13);
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 0, 20), 1));
    }

    [Fact]
    public void Queries_SeeKinematicAndDynamicBodies_WhereTheLastStepLeftThem()
    {
        using var scene = new PhysicsTestScene();
        var cart = PhysicsTestScene.Box(new Vector3(0, 0, 3), Vector3.One, kinematic: true);
        scene.Step();
        cart.Transform.Position = new Vector3(0, 0, 6);
        scene.Step();

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(cart.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(cart, hit.Rigidbody);
        // The cart's front face is at 6 - 0.5 = 5.5. A query that still saw the old pose would
        // answer 2.5.
        Assert.Equal(5.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void MovedStaticCollider_IsFoundAtItsNewPlace_AfterTheNextStep()
    {
        using var scene = new PhysicsTestScene();
        var (near, _) = TwoWalls();
        // At x = 20 the wall spans 18 to 22, clear of the ray, which then goes on to far.
        near.Transform.Position = new Vector3(20, 0, 5);
        scene.Step();

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.Collider.Name);
    }

    [Fact]
    public void MeshCollider_IsSolidGround_ForBodiesAndRays()
    {
        using var scene = new PhysicsTestScene();
        // A flat 20 by 20 square at y = 0, made of two triangles split along x = z. Their winding
        // gives a normal pointing up, as the ray check expects.
        var mesh = new Mesh
        {
            Vertices = [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var ground = new GameObject("terrain") { Layer = 13 };
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
        var ball = PhysicsTestScene.Ball(new Vector3(4, 3, -2));

        scene.StepSeconds(3);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        // The ray comes down at x < z and the ball lands at x > z, so each triangle is tested
        // once. The mask keeps the ball, on layer 0, out of the answer.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 10, 3), -Vector3.UnitY, out var hit, 100, 1 << 13));
        Assert.Equal(10f, hit.Distance, 0.01f);
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
    }

    [Fact]
    public void AConvexMeshCollider_MovesWithTheBodyAddedAfterIt_AndRestsOnItsHull()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var model = new GameObject("model");
        model.Transform.SetParent(crate.Transform, false);
        var hull = model.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SharedMesh = Primitives.GetMesh(PrimitiveType.Cube);
        // The body is added last, above a collider that already exists, so the collider has to
        // find its new owner.
        crate.AddComponent<Rigidbody>();

        scene.StepSeconds(3);

        Assert.Same(crate.GetComponent<Rigidbody>(), hull.AttachedRigidbody);
        // The cube's half height is 0.5, which is where the crate's centre ends up on ground at 0.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The box reaches 2 m from its centre on each axis, so points outside are pulled to 2 and the
    /// point inside comes back as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 2f, 0f)]
    [InlineData(5f, 0f, 0f, 2f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void ClosestPoint_LiesOnTheBox_OrIsThePointInside(float x, float y, float z, float ex, float ey, float ez)
    {
        using var scene = new PhysicsTestScene();
        var limits = new GameObject("limits");
        var box = limits.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;

        var closest = box.ClosestPoint(new Vector3(x, y, z));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 0.01f, $"{closest}");
        Assert.Equal(new Vector3(4, 4, 4), box.Bounds.Size);
    }
}
