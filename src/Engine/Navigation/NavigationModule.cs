using System.Numerics;

namespace Engine;

/// <summary>
/// One engine's navigation mesh and agents. The mesh is rebuilt when a surface or obstacle comes, goes, moves or
/// changes size, at the next query or frame; agents move in the after-update stage, before animators pose, and are
/// then kept apart.
/// </summary>
internal sealed class NavigationModule : EngineModule
{
    private readonly List<NavMeshSurface> surfaces = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<NavMeshAgent> agents = [];
    private readonly List<NavMeshAgent> stepping = [];
    private readonly List<(int Transform, int Settings)> builtVersions = [];
    private readonly List<int> cells = [];
    private readonly NavCrowd crowd = new();
    private (float, float, float, float) builtSettings;
    private NavGrid? grid;
    private bool dirty = true;

    public override int Order => 100;

    public NavMeshSettings Settings { get; } = new();

    /// <summary>Bumped on every rebuild, so agents know to find their footing and their way again.</summary>
    public int MeshVersion { get; private set; }

    public void AddSurface(NavMeshSurface surface)
    {
        surfaces.Add(surface);
        dirty = true;
    }

    public void RemoveSurface(NavMeshSurface surface) => dirty |= surfaces.Remove(surface);

    public void AddObstacle(NavMeshObstacle obstacle)
    {
        obstacles.Add(obstacle);
        dirty = true;
    }

    public void RemoveObstacle(NavMeshObstacle obstacle) => dirty |= obstacles.Remove(obstacle);

    public void AddAgent(NavMeshAgent agent) => agents.Add(agent);

    public void RemoveAgent(NavMeshAgent agent) => agents.Remove(agent);

    /// <summary>The grid as it stands now, rebuilt first when anything changed; null without surfaces.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (dirty || Changed())
            {
                Rebuild();
            }

            return grid;
        }
    }

    public bool Sample(Vector3 point, float maxHorizontal, float maxVertical, float radius, out Vector3 found)
    {
        found = default;
        var g = Grid;
        return g is not null && g.Nearest(point, maxHorizontal, maxVertical, radius, out found, out _);
    }

    /// <summary>Fills <paramref name="path"/> from one point on the mesh to another, for an agent of the radius.</summary>
    public NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, float radius, NavMeshPath path)
    {
        path.ClearCorners();
        var g = Grid;
        if (g is null)
        {
            return NavMeshPathStatus.PathInvalid;
        }

        var reach = radius + g.CellSize;
        if (!g.Nearest(from, reach, Settings.agentHeight / 2, radius, out var start, out var startCell) ||
            !g.Nearest(to, reach, Settings.agentHeight / 2, radius, out var end, out var endCell))
        {
            return NavMeshPathStatus.PathInvalid;
        }

        var status = g.FindCells(startCell, endCell, radius, cells);
        KeepTurns(cells);
        var last = status == NavMeshPathStatus.PathComplete ? end : g.CenterOf(cells[^1]);
        var corners = path.CornerList;
        corners.Add(start);

        // Pull the cell path straight: from each corner, on to the farthest cell still in plain view.
        var anchor = start;
        var i = 0;
        while (i < cells.Count - 1 && !g.Clear(anchor, last, radius))
        {
            var farthest = i + 1;
            for (var j = i + 2; j < cells.Count; j++)
            {
                if (!g.Clear(anchor, g.CenterOf(cells[j]), radius))
                {
                    break;
                }

                farthest = j;
            }

            anchor = g.CenterOf(cells[farthest]);
            corners.Add(anchor);
            i = farthest;
        }

        if (corners.Count == 1 || Vector3.DistanceSquared(corners[^1], last) > 1e-8f)
        {
            corners.Add(last);
        }

        path.Status = status;
        return status;
    }

    /// <summary>Drops the cells in the middle of straight runs: corners can only fall where the cell path turns.</summary>
    private static void KeepTurns(List<int> path)
    {
        if (path.Count < 3)
        {
            return;
        }

        var write = 1;
        for (var i = 1; i < path.Count - 1; i++)
        {
            var before = path[i] - path[i - 1];
            var after = path[i + 1] - path[i];
            if (before != after)
            {
                path[write++] = path[i];
            }
        }

        path[write++] = path[^1];
        path.RemoveRange(write, path.Count - write);
    }

    protected internal override void OnAfterUpdate()
    {
        if (agents.Count == 0)
        {
            return;
        }

        _ = Grid;
        var dt = Time.DeltaTime;

        // A copy, since a step may disable or destroy agents; one disabled meanwhile is passed over.
        stepping.Clear();
        stepping.AddRange(agents);
        foreach (var agent in stepping)
        {
            if (!agent.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                agent.Step(dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e, agent);
            }
        }

        if (grid is not null)
        {
            crowd.Separate(stepping, grid, dt);
        }

        stepping.Clear();
    }

    private bool Changed()
    {
        if (builtSettings != Settings.Snapshot || builtVersions.Count != surfaces.Count + obstacles.Count)
        {
            return true;
        }

        var i = 0;
        foreach (var surface in surfaces)
        {
            if (builtVersions[i++] != (surface.Transform.Version, surface.SettingsVersion))
            {
                return true;
            }
        }

        foreach (var obstacle in obstacles)
        {
            if (builtVersions[i++] != (obstacle.Transform.Version, obstacle.SettingsVersion))
            {
                return true;
            }
        }

        return false;
    }

    private void Rebuild()
    {
        dirty = false;
        Settings.cellSize = Math.Max(Settings.cellSize, 0.01f);
        builtSettings = Settings.Snapshot;
        builtVersions.Clear();
        foreach (var surface in surfaces)
        {
            builtVersions.Add((surface.Transform.Version, surface.SettingsVersion));
        }

        foreach (var obstacle in obstacles)
        {
            builtVersions.Add((obstacle.Transform.Version, obstacle.SettingsVersion));
        }

        grid = NavGrid.Build(surfaces, obstacles, Settings);
        MeshVersion++;
    }
}
