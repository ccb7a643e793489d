using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: a path around obstacles, speeding up and braking
/// with <see cref="Acceleration"/>, turning with <see cref="AngularSpeed"/>, keeping <see cref="Radius"/> clear of
/// edges and obstacles. It moves in the after-update stage on scaled frame time, before animators pose.
/// </summary>
/// <remarks>
/// Paths are worked out at once, so <see cref="PathPending"/> is never true. Agents keep their radius clear of each
/// other: overlapping agents push each other apart over the mesh (a stopped one holds its ground), and one that walks
/// into another steps to its right round it. One whose path ends where a neighbour already stands stops beside it, and
/// one pushed off the end of its path stays where it was pushed.
/// Moving the object by hand puts the agent where it was moved (on the mesh when a walkable point is close) and
/// finds its way to the destination again from there.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath path = new();

    [SerializeField]
    private float speed = 3.5f;

    [SerializeField]
    private float angularSpeed = 120f;

    [SerializeField]
    private float acceleration = 8f;

    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2f;

    [SerializeField]
    private float baseOffset;

    [SerializeField]
    private float stoppingDistance;

    [SerializeField]
    private bool autoBraking = true;

    [SerializeField]
    private bool updatePosition = true;

    [SerializeField]
    private bool updateRotation = true;

    [SerializeField]
    private float destinationTolerance = 1f;

    private Vector3 simulated;
    private Vector3 destination;
    private Vector3 velocity;
    private float currentSpeed;
    private int nextCorner;
    private bool onMesh;
    private bool hasPath;
    private bool stopped;
    private int writtenVersion = -1;
    private Vector3 writtenPosition;
    private int meshVersion = -1;
    private Vector3 separated;
    private bool blocked;
    private bool givingWay;

    public float Speed { get => speed; set => speed = Math.Max(0f, value); }

    /// <summary>Degrees per second the agent turns towards where it walks.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Math.Max(0f, value); }

    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Math.Max(0f, value); }

    /// <summary>The room the agent keeps from edges and obstacles.</summary>
    public float Radius { get => radius; set => radius = Math.Max(0f, value); }

    public float Height { get => height; set => height = Math.Max(0f, value); }

    /// <summary>How far the object's pivot sits above the ground the agent stands on.</summary>
    public float BaseOffset { get => baseOffset; set => baseOffset = value; }

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Math.Max(0f, value); }

    public bool AutoBraking { get => autoBraking; set => autoBraking = value; }

    /// <summary>When false, the agent moves on without moving its object; read <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get => updatePosition; set => updatePosition = value; }

    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>How far from the mesh a destination may lie and still be walked to, at the nearest point on it.</summary>
    public float DestinationTolerance { get => destinationTolerance; set => destinationTolerance = Math.Max(0f, value); }

    /// <summary>The destination of the current path (on the mesh); setting it asks for a path like <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Where the agent stands, its pivot included; the object follows it while <see cref="UpdatePosition"/> is set.</summary>
    public Vector3 NextPosition => simulated + (Vector3.UnitY * baseOffset);

    public Vector3 Velocity => velocity;

    public bool HasPath => hasPath;

    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The end of the path: the destination, or the closest reachable point to it.</summary>
    public Vector3 PathEndPosition => hasPath ? path.CornerList[^1] : simulated;

    /// <summary>A copy of the path's corners.</summary>
    public Vector3[] PathCorners => hasPath ? path.Corners : [];

    /// <summary>What is left to walk along the path; 0 without one.</summary>
    public float RemainingDistance => hasPath ? Remaining() : 0f;

    /// <summary>While set the agent stands still and keeps its path.</summary>
    public bool IsStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value)
            {
                velocity = Vector3.Zero;
                currentSpeed = 0f;
            }
        }
    }

    /// <summary>Enabled, active and standing on (or within reach of) the navigation mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            Sync();
            return onMesh;
        }
    }

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False, with the current path left as it was, when the agent is
    /// not on the mesh or no walkable point lies within <see cref="DestinationTolerance"/> of the target. A target that
    /// is on the mesh but cannot be reached gets a partial path to the closest point that can.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            Debug.LogWarning($"{Name}: a destination needs an enabled agent on the navigation mesh.", this);
            return false;
        }

        var nav = Engine.Module<NavigationModule>();
        if (!nav.Sample(target, destinationTolerance + nav.Settings.cellSize, Math.Max(height, nav.Settings.agentHeight) / 2 + destinationTolerance, radius, out var end))
        {
            return false;
        }

        return Plan(end);
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        hasPath = false;
        path.ClearCorners();
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> and drops its path; false, with the agent left where it was, when none is close.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (!Place(position - (Vector3.UnitY * baseOffset)))
        {
            return false;
        }

        ResetPath();
        WriteTransform(position: true, rotation: false);
        return true;
    }

    /// <summary>Works out a path from the agent to a point without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        return IsOnNavMesh && Engine.Module<NavigationModule>().CalculatePath(simulated, target, radius, result) != NavMeshPathStatus.PathInvalid;
    }

    protected override void OnEnable()
    {
        Engine.Module<NavigationModule>().AddAgent(this);
        writtenVersion = -1;
        meshVersion = -1;
    }

    protected override void OnDisable()
    {
        Engine.Module<NavigationModule>().RemoveAgent(this);
        ResetPath();
        onMesh = false;
    }

    /// <summary>Enabled and standing on the mesh: the crowd keeps it apart from the others.</summary>
    internal bool InCrowd => onMesh && IsActiveAndEnabled;

    /// <summary>Where the agent stands on the mesh, without its pivot's offset.</summary>
    internal Vector3 Feet => simulated;

    /// <summary>Stopped, or held back by the mesh's edge in this frame's crowd: a neighbour's push does not move it.</summary>
    internal bool HoldsGround => stopped || blocked;

    /// <summary>Moves the agent by its neighbours' push as far as the mesh lets it, sliding along an edge it meets.</summary>
    internal void Nudge(NavGrid grid, Vector2 push)
    {
        if (push.LengthSquared() < 1e-12f)
        {
            return;
        }

        blocked = !(TryNudge(grid, push) || TryNudge(grid, new Vector2(push.X, 0)) || TryNudge(grid, new Vector2(0, push.Y)));
    }

    /// <summary>
    /// Ends the walk where the agent stands when <paramref name="neighbour"/>, which it touches, stands on the end of
    /// its path and is no farther from it: the agent has come as near as it can.
    /// </summary>
    internal void GiveWayIfItsEndIsTaken(NavMeshAgent neighbour)
    {
        var corners = path.CornerList;
        if (!hasPath || stopped || nextCorner >= corners.Count)
        {
            return;
        }

        var end = corners[^1];
        var taken = FlatDistance(neighbour.simulated, end);
        givingWay |= taken < radius + neighbour.radius && taken <= FlatDistance(simulated, end);
    }

    /// <summary>After the crowd's passes: the push counts in the velocity, and a path whose next corner is out of sight is found again.</summary>
    internal void Settle(NavGrid grid, float dt)
    {
        blocked = false;
        if (givingWay)
        {
            givingWay = false;
            nextCorner = path.CornerList.Count;
            currentSpeed = 0f;
            velocity = Vector3.Zero;
        }

        if (separated == Vector3.Zero)
        {
            return;
        }

        var push = separated;
        separated = Vector3.Zero;
        var corners = path.CornerList;
        if (hasPath && nextCorner < corners.Count && !grid.Clear(simulated, corners[nextCorner], radius) && !Plan(destination))
        {
            ResetPath();
        }

        velocity += push / dt;
        WriteTransform(updatePosition, rotation: false);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>One frame of walking; called by the navigation module.</summary>
    internal void Step(float dt)
    {
        Sync();
        if (!onMesh || !hasPath || stopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            if (!hasPath || stopped)
            {
                currentSpeed = 0f;
            }

            return;
        }

        var before = simulated;
        var left = Remaining() - stoppingDistance;
        if (left <= 1e-4f)
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        var wanted = speed;
        if (autoBraking && acceleration > 0f)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * left));
        }

        currentSpeed = acceleration > 0f ? Mathf.MoveTowards(currentSpeed, wanted, acceleration * dt) : wanted;
        Advance(MathF.Min(currentSpeed * dt, left));
        velocity = (simulated - before) / dt;
        WriteTransform(updatePosition, updateRotation && new Vector2(velocity.X, velocity.Z).LengthSquared() > 1e-8f, dt);
    }

    private void Advance(float distance)
    {
        var corners = path.CornerList;
        while (distance > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var gap = Vector3.Distance(simulated, corner);
            if (gap <= distance)
            {
                simulated = corner;
                distance -= gap;
                nextCorner++;
            }
            else
            {
                simulated += (corner - simulated) * (distance / gap);
                distance = 0f;
            }
        }
    }

    private float Remaining()
    {
        var corners = path.CornerList;
        if (nextCorner >= corners.Count)
        {
            return 0f;
        }

        var total = Vector3.Distance(simulated, corners[nextCorner]);
        for (var i = nextCorner + 1; i < corners.Count; i++)
        {
            total += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return total;
    }

    private bool Plan(Vector3 end)
    {
        var status = Engine.Module<NavigationModule>().CalculatePath(simulated, end, radius, path);
        if (status == NavMeshPathStatus.PathInvalid)
        {
            return false;
        }

        destination = end;
        hasPath = true;
        nextCorner = 1;
        return true;
    }

    /// <summary>Catches up with a moved object or a rebuilt mesh: finds the agent's footing and its way again.</summary>
    private void Sync()
    {
        var nav = Engine.Module<NavigationModule>();
        _ = nav.Grid;
        // Turning the object (a look-at, say) is not a move; only a new position is.
        var moved = Transform.Version != writtenVersion && Vector3.DistanceSquared(Transform.Position, writtenPosition) > 1e-10f;
        if (Transform.Version != writtenVersion && !moved)
        {
            writtenVersion = Transform.Version;
        }

        if (!moved && meshVersion == nav.MeshVersion)
        {
            return;
        }

        meshVersion = nav.MeshVersion;
        var position = moved ? Transform.Position - (Vector3.UnitY * baseOffset) : simulated;
        var wasOnMesh = onMesh;
        if (!Place(position))
        {
            onMesh = false;
            simulated = position;
            writtenVersion = Transform.Version;
            writtenPosition = Transform.Position;
            return;
        }

        if (hasPath && !Plan(destination))
        {
            ResetPath();
        }

        if (!wasOnMesh || moved)
        {
            WriteTransform(updatePosition, rotation: false);
        }

        writtenVersion = Transform.Version;
        writtenPosition = Transform.Position;
    }

    private bool TryNudge(NavGrid grid, Vector2 push)
    {
        if (push.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var to = simulated + new Vector3(push.X, 0, push.Y);
        var fromCell = grid.CellAt(simulated.X, simulated.Z);
        var toCell = grid.CellAt(to.X, to.Z);
        if (toCell != fromCell)
        {
            if (!grid.CanStep(simulated, to, radius))
            {
                return false;
            }

            // Keep the height the path gave between cells, moved by the step between the two cells.
            to.Y += grid.Walkable(fromCell) ? grid.HeightOf(toCell) - grid.HeightOf(fromCell) : grid.HeightOf(toCell) - to.Y;
        }

        separated += to - simulated;
        simulated = to;
        return true;
    }

    private bool Place(Vector3 feet)
    {
        var nav = Engine.Module<NavigationModule>();
        var reach = radius + nav.Settings.cellSize;
        if (!nav.Sample(feet, reach, Math.Max(height, nav.Settings.agentHeight) / 2, radius, out var found))
        {
            return false;
        }

        simulated = found;
        onMesh = true;
        return true;
    }

    private void WriteTransform(bool position, bool rotation, float dt = 0f)
    {
        if (position)
        {
            Transform.Position = NextPosition;
        }

        if (rotation)
        {
            var facing = Rotations.LookRotation(new Vector3(velocity.X, 0, velocity.Z));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, angularSpeed * dt);
        }

        writtenVersion = Transform.Version;
        writtenPosition = Transform.Position;
    }
}
