using System.Numerics;

namespace Engine;

/// <summary>
/// The navigation mesh as a height grid: each cell holds the height of the highest walkable surface over it, or none,
/// and its clearance (how far it is from the nearest edge, wall or carved obstacle), so agents of any radius path on
/// the cells their radius fits. Paths are A* over the cells, pulled straight where the way is clear.
/// </summary>
internal sealed class NavGrid
{
    public const int MaxCells = 1_000_000;

    private static readonly (int Dx, int Dz, float Cost)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2)), (1, -1, MathF.Sqrt(2)), (-1, 1, MathF.Sqrt(2)), (-1, -1, MathF.Sqrt(2)),
    ];

    private readonly float[] height;
    private readonly float[] clearance;
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] stamp;
    private readonly PriorityQueue<int, float> open = new();
    private int search;

    private NavGrid(float cellSize, float maxClimb, float minX, float minZ, int width, int depth)
    {
        CellSize = cellSize;
        MaxClimb = maxClimb;
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        var count = width * depth;
        height = new float[count];
        Array.Fill(height, float.NaN);
        clearance = new float[count];
        cost = new float[count];
        cameFrom = new int[count];
        stamp = new int[count];
    }

    public float CellSize { get; }

    public float MaxClimb { get; }

    public float MinX { get; }

    public float MinZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public static NavGrid? Build(IReadOnlyList<NavMeshSurface> surfaces, IReadOnlyList<NavMeshObstacle> obstacles, NavMeshSettings settings)
    {
        if (surfaces.Count == 0)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var surface in surfaces)
        {
            var (lo, hi) = FootprintOf(surface);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        var cellSize = settings.cellSize;
        var area = (max.X - min.X) * (max.Y - min.Y);
        if (area / (cellSize * cellSize) > MaxCells)
        {
            cellSize = MathF.Sqrt(area / MaxCells) * 1.01f;
            Debug.LogWarning($"The navigation mesh covers {area:0} square units; its cells grow to {cellSize:0.###} to stay within {MaxCells} cells.");
        }

        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        var grid = new NavGrid(cellSize, settings.maxClimb, min.X, min.Y, width, depth);
        foreach (var surface in surfaces)
        {
            grid.Rasterise(surface, settings.maxSlope);
        }

        foreach (var obstacle in obstacles)
        {
            grid.Carve(obstacle, settings.agentHeight);
        }

        grid.ComputeClearance();
        return grid;
    }

    public bool Walkable(int cell) => cell >= 0 && !float.IsNaN(height[cell]);

    /// <summary>A cell an agent of this radius may stand on; clearance is counted to within half a cell.</summary>
    public bool Usable(int cell, float radius) => Walkable(cell) && clearance[cell] >= radius - (CellSize * 0.5f);

    public float HeightOf(int cell) => height[cell];

    public int CellAt(float x, float z)
    {
        var ix = (int)MathF.Floor((x - MinX) / CellSize);
        var iz = (int)MathF.Floor((z - MinZ) / CellSize);
        return ix < 0 || iz < 0 || ix >= Width || iz >= Depth ? -1 : (iz * Width) + ix;
    }

    public Vector3 CenterOf(int cell)
    {
        var (ix, iz) = (cell % Width, cell / Width);
        return new Vector3(MinX + ((ix + 0.5f) * CellSize), height[cell], MinZ + ((iz + 0.5f) * CellSize));
    }

    /// <summary>
    /// The nearest point on cells usable at <paramref name="radius"/>, within the horizontal and vertical reach given.
    /// A point over a usable cell keeps its x and z.
    /// </summary>
    public bool Nearest(Vector3 point, float maxHorizontal, float maxVertical, float radius, out Vector3 found, out int foundCell)
    {
        found = default;
        foundCell = -1;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        var best = float.MaxValue;
        var reach = (int)MathF.Ceiling(Math.Max(maxHorizontal, 0) / CellSize) + 1;
        var cx = (int)MathF.Floor((point.X - MinX) / CellSize);
        var cz = (int)MathF.Floor((point.Z - MinZ) / CellSize);
        for (var iz = Math.Max(0, cz - reach); iz <= Math.Min(Depth - 1, cz + reach); iz++)
        {
            for (var ix = Math.Max(0, cx - reach); ix <= Math.Min(Width - 1, cx + reach); ix++)
            {
                var cell = (iz * Width) + ix;
                if (!Usable(cell, radius) || MathF.Abs(height[cell] - point.Y) > maxVertical)
                {
                    continue;
                }

                // The closest point of the cell's square to the query.
                var x = Math.Clamp(point.X, MinX + (ix * CellSize), MinX + ((ix + 1) * CellSize));
                var z = Math.Clamp(point.Z, MinZ + (iz * CellSize), MinZ + ((iz + 1) * CellSize));
                var candidate = new Vector3(x, height[cell], z);
                var horizontal = new Vector2(x - point.X, z - point.Z).Length();
                var distance = Vector3.Distance(candidate, point);
                if (horizontal <= maxHorizontal && distance < best)
                {
                    best = distance;
                    found = candidate;
                    foundCell = cell;
                }
            }
        }

        return foundCell >= 0;
    }

    /// <summary>A* from cell to cell; when the goal is out of reach, the way to the reachable cell closest to it.</summary>
    public NavMeshPathStatus FindCells(int start, int goal, float radius, List<int> cells)
    {
        cells.Clear();
        search++;
        open.Clear();
        var goalCenter = CenterOf(goal);
        Visit(start, 0f, -1);
        open.Enqueue(start, Heuristic(start, goalCenter));
        var closest = start;
        var closestDistance = Heuristic(start, goalCenter);
        while (open.TryDequeue(out var cell, out var priority))
        {
            if (cell == goal)
            {
                closest = goal;
                break;
            }

            // A stale entry: the cell was reached more cheaply since it was queued.
            if (priority > cost[cell] + Heuristic(cell, goalCenter) + 1e-4f)
            {
                continue;
            }

            var h = Heuristic(cell, goalCenter);
            if (h < closestDistance)
            {
                closest = cell;
                closestDistance = h;
            }

            var (ix, iz) = (cell % Width, cell / Width);
            foreach (var (dx, dz, step) in Neighbours)
            {
                var nx = ix + dx;
                var nz = iz + dz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
                {
                    continue;
                }

                var next = (nz * Width) + nx;
                if (!Passable(cell, next, radius) || (dx != 0 && dz != 0 && !(Passable(cell, (iz * Width) + nx, radius) && Passable(cell, (nz * Width) + ix, radius))))
                {
                    continue;
                }

                var g = cost[cell] + (step * CellSize);
                if (stamp[next] == search && g >= cost[next])
                {
                    continue;
                }

                Visit(next, g, cell);
                open.Enqueue(next, g + Heuristic(next, goalCenter));
            }
        }

        for (var c = closest; c >= 0; c = cameFrom[c])
        {
            cells.Add(c);
        }

        cells.Reverse();
        return closest == goal ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>Whether an agent can walk straight from a to b: every cell on the way usable and no step too high.</summary>
    public bool Clear(Vector3 a, Vector3 b, float radius) => Usable(CellAt(a.X, a.Z), radius) && CanStep(a, b, radius);

    /// <summary>
    /// Whether an agent can walk straight from a to b, wherever a lies: a point on the mesh's border may fall in the
    /// cell beside the one it was found on.
    /// </summary>
    public bool CanStep(Vector3 a, Vector3 b, float radius)
    {
        var flat = new Vector2(b.X - a.X, b.Z - a.Z);
        var length = flat.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        var previous = CellAt(a.X, a.Z);
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var cell = CellAt(a.X + (flat.X * t), a.Z + (flat.Y * t));
            if (cell == previous)
            {
                continue;
            }

            if (!(Walkable(previous) ? Passable(previous, cell, radius) : Usable(cell, radius)))
            {
                return false;
            }

            previous = cell;
        }

        return true;
    }

    private static (Vector2 Min, Vector2 Max) FootprintOf(NavMeshSurface surface)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var half = surface.Size / 2;
        for (var i = 0; i < 4; i++)
        {
            var local = surface.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, surface.TopY - surface.Center.Y, (i & 2) == 0 ? -half.Z : half.Z);
            var world = surface.Transform.TransformPoint(local);
            min = Vector2.Min(min, new Vector2(world.X, world.Z));
            max = Vector2.Max(max, new Vector2(world.X, world.Z));
        }

        return (min, max);
    }

    // Octile distance, a hair long so that among equally short ways the search goes on with the one nearest the goal
    // instead of widening over all of them.
    private static float Heuristic(Vector3 from, Vector3 to)
    {
        var dx = MathF.Abs(to.X - from.X);
        var dz = MathF.Abs(to.Z - from.Z);
        return (MathF.Max(dx, dz) + ((MathF.Sqrt(2) - 1) * MathF.Min(dx, dz))) * 1.001f;
    }

    private float Heuristic(int cell, Vector3 goal) => Heuristic(CenterOf(cell), goal);

    private bool Passable(int from, int to, float radius) =>
        to >= 0 && Usable(to, radius) && MathF.Abs(height[to] - height[from]) <= MaxClimb;

    private void Visit(int cell, float g, int parent)
    {
        stamp[cell] = search;
        cost[cell] = g;
        cameFrom[cell] = parent;
    }

    private void Rasterise(NavMeshSurface surface, float maxSlope)
    {
        var t = surface.Transform;
        var origin = t.TransformPoint(new Vector3(surface.Center.X, surface.TopY, surface.Center.Z));
        var normal = Vector3.Normalize(t.TransformDirection(Vector3.UnitY));
        if (normal.Y < MathF.Cos(maxSlope * Rotations.Deg2Rad))
        {
            return;
        }

        var (lo, hi) = FootprintOf(surface);
        var half = surface.Size / 2;
        ForCells(lo, hi, (cell, x, z) =>
        {
            // Where a vertical line through the cell's centre meets the face, if inside it.
            var y = origin.Y - (((normal.X * (x - origin.X)) + (normal.Z * (z - origin.Z))) / normal.Y);
            var local = t.InverseTransformPoint(new Vector3(x, y, z)) - surface.Center;
            if (MathF.Abs(local.X) <= half.X + 1e-4f && MathF.Abs(local.Z) <= half.Z + 1e-4f && !(height[cell] >= y))
            {
                height[cell] = y;
            }
        });
    }

    private void Carve(NavMeshObstacle obstacle, float agentHeight)
    {
        var t = obstacle.Transform;
        var half = obstacle.Size / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = obstacle.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = t.TransformPoint(corner);
            min = Vector2.Min(min, new Vector2(world.X, world.Z));
            max = Vector2.Max(max, new Vector2(world.X, world.Z));
        }

        ForCells(min, max, (cell, x, z) =>
        {
            var ground = height[cell];
            if (float.IsNaN(ground))
            {
                return;
            }

            // A step the agent walks over does not block; anything within its height above the ground does.
            for (var k = 1; k <= 4; k++)
            {
                if (obstacle.Contains(new Vector3(x, ground + (MaxClimb * 0.5f) + ((agentHeight - (MaxClimb * 0.5f)) * (k - 1) / 3f), z)))
                {
                    height[cell] = float.NaN;
                    return;
                }
            }
        });
    }

    private void ForCells(Vector2 min, Vector2 max, Action<int, float, float> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - MinX) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - MinX) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - MinZ) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y - MinZ) / CellSize));
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                visit((iz * Width) + ix, MinX + ((ix + 0.5f) * CellSize), MinZ + ((iz + 0.5f) * CellSize));
            }
        }
    }

    /// <summary>Chamfer distance from every walkable cell to the nearest edge: a gap, the grid's border or a step too high.</summary>
    private void ComputeClearance()
    {
        const float Far = float.MaxValue / 4;
        for (var cell = 0; cell < clearance.Length; cell++)
        {
            clearance[cell] = !Walkable(cell) ? 0f : IsEdge(cell) ? 1f : Far;
        }

        var diagonal = MathF.Sqrt(2);
        for (var iz = 0; iz < Depth; iz++)
        {
            for (var ix = 0; ix < Width; ix++)
            {
                Relax(ix, iz, -1, 0, 1f);
                Relax(ix, iz, 0, -1, 1f);
                Relax(ix, iz, -1, -1, diagonal);
                Relax(ix, iz, 1, -1, diagonal);
            }
        }

        for (var iz = Depth - 1; iz >= 0; iz--)
        {
            for (var ix = Width - 1; ix >= 0; ix--)
            {
                Relax(ix, iz, 1, 0, 1f);
                Relax(ix, iz, 0, 1, 1f);
                Relax(ix, iz, 1, 1, diagonal);
                Relax(ix, iz, -1, 1, diagonal);
            }
        }

        // In cells to world units, measured from the cell's centre to the edge half a cell beyond the last one.
        for (var cell = 0; cell < clearance.Length; cell++)
        {
            clearance[cell] = Walkable(cell) ? (clearance[cell] - 0.5f) * CellSize : -1f;
        }
    }

    private void Relax(int ix, int iz, int dx, int dz, float step)
    {
        var nx = ix + dx;
        var nz = iz + dz;
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
        {
            return;
        }

        var cell = (iz * Width) + ix;
        var through = clearance[(nz * Width) + nx] + step;
        if (through < clearance[cell])
        {
            clearance[cell] = through;
        }
    }

    private bool IsEdge(int cell)
    {
        var (ix, iz) = (cell % Width, cell / Width);
        for (var i = 0; i < 4; i++)
        {
            var (dx, dz, _) = Neighbours[i];
            var nx = ix + dx;
            var nz = iz + dz;
            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
            {
                return true;
            }

            var next = (nz * Width) + nx;
            if (!Walkable(next) || MathF.Abs(height[next] - height[cell]) > MaxClimb)
            {
                return true;
            }
        }

        return false;
    }
}
