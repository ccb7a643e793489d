/*
 * Asks the static NavMesh for nearest points and paths, with no agent involved. The constructor
 * sets up a ground and one block for each test, as xUnit makes a new instance every time, and
 * tests may then change that scene. No test steps the engine, so the mesh has to be up to date
 * whenever a query is made.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : IDisposable
{
    private readonly TestEngine test = new();

    public NavMeshQueryTests()
    {
        // The ground spans -5 to 5 on X and Z, and the block covers 1 to 3 on both. The expected
        // points in the tests follow from these numbers.
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        ground.Size = new Vector3(10, 0, 10);
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(2, 1, 2);
        block.AddComponent<NavMeshObstacle>().Size = new Vector3(2, 2, 2);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The search distance is 1. The first point lies above the block's corner, which still counts
    /// as walkable; 5.5 is pulled back to the edge at 5, while 9 is 4 away from it and 3 up is too
    /// high.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, true, 1f, 1f)]
    [InlineData(-3f, -0.2f, 4f, true, -3f, 4f)]
    [InlineData(5.5f, 0f, 0f, true, 5f, 0f)]
    [InlineData(9f, 0f, 0f, false, 0f, 0f)]
    [InlineData(0f, 3f, 0f, false, 0f, 0f)]
    public void SamplePosition_FindsTheNearestWalkablePoint(float x, float y, float z, bool found, float hx, float hz)
    {
        var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 1f);

        Assert.Equal(found, ok);
        Assert.Equal(found, hit.hit);
        if (found)
        {
            Assert.Equal(hx, hit.position.X, 2);
            Assert.Equal(0f, hit.position.Y, 3);
            Assert.Equal(hz, hit.position.Z, 2);
            // The distance includes height: from (1, 0.5, 1) to the ground it is 0.5, although X
            // and Z do not change.
            Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.position), hit.distance, 3);
        }
    }

    [Fact]
    public void SamplePosition_InsideAnObstacle_FindsItsEdge()
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(2.8f, 0, 2), out var hit, 1f));

        // The nearest side is at X = 3, only 0.2 away, and the bound of 3.3 allows for a mesh edge
        // set slightly outside it.
        Assert.True(hit.position.X >= 3f && hit.position.X < 3.3f, $"Found {hit.position}.");
    }

    [Fact]
    public void CalculatePath_GoesAroundTheObstacle()
    {
        var path = new NavMeshPath();

        // The two ends face each other across the block, and the straight line between them runs
        // through its centre at (2, 2).
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 3.5f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.CornerCount >= 3);
        Assert.True(path.Length > Vector3.Distance(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 3.5f)));
        Assert.Equal(new Vector3(3.5f, 0, 3.5f), path.Corners[^1]);
    }

    [Fact]
    public void CalculatePath_FromOffTheMesh_IsInvalid()
    {
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(new Vector3(30, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void DisabledSurface_LeavesTheMesh()
    {
        // The origin is on the ground in the constructor's scene, so the failed query can only
        // come from the surface being off.
        FindObjectOfSurface().Enabled = false;

        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f));
    }

    private static NavMeshSurface FindObjectOfSurface() => EngineObject.FindObjectOfType<NavMeshSurface>()!;

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void TiltedPlane_IsWalkableUpToTheSlopeLimit_AtItsOwnHeight(float pitch, bool walkable)
    {
        var ramp = new GameObject("Ramp");
        // At X = 20 the ramp is well clear of the ground, so a hit can only be on the ramp.
        ramp.Transform.Position = new Vector3(20, 0, 0);
        ramp.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        ramp.AddComponent<NavMeshSurface>().Size = new Vector3(4, 0, 8);
        var onRamp = ramp.Transform.TransformPoint(new Vector3(0, 0, 2));

        var found = NavMesh.SamplePosition(onRamp, out var hit, 0.5f);

        Assert.Equal(walkable, found);
        if (walkable)
        {
            Assert.Equal(onRamp.Y, hit.position.Y, 1);
            // Guards the check above: at 20 degrees the point is about 2 * sin 20 = 0.68 off the
            // level, so a mesh that ignored the tilt would fail.
            Assert.NotEqual(0f, onRamp.Y, 1);
        }
    }
}
