using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps agents apart after they have walked their frame: overlapping agents push each other out over the mesh, a few
/// passes a frame, and an agent that walks into another ahead of it steps to its right to get round it, so a crowd
/// heading for one spot spreads round it instead of piling up on it. An agent whose path ends where a neighbour it
/// touches stands, that neighbour no farther from the end than itself, has come as near as it can and stops there.
/// </summary>
internal sealed class NavCrowd
{
    private const int Passes = 4;

    // Each pass moves a pair apart by this share of their overlap: all of it at once overshoots in a crowd.
    private const float Relax = 0.7f;

    // A neighbour within this cosine of where an agent walks is in its way.
    private const float AheadCosine = 0.7f;

    private static readonly Comparer<NavMeshAgent> ByX = Comparer<NavMeshAgent>.Create(static (a, b) => a.Feet.X.CompareTo(b.Feet.X));

    private readonly List<NavMeshAgent> crowd = [];
    private Vector2[] push = [];
    private int[] touching = [];

    /// <summary>Separates the agents of <paramref name="agents"/> that stand on the mesh.</summary>
    public void Separate(IReadOnlyList<NavMeshAgent> agents, NavGrid grid, float dt)
    {
        crowd.Clear();
        var widest = 0f;
        foreach (var agent in agents)
        {
            if (agent.InCrowd)
            {
                crowd.Add(agent);
                widest = MathF.Max(widest, agent.Radius);
            }
        }

        if (crowd.Count < 2 || dt <= 0f)
        {
            return;
        }

        if (push.Length < crowd.Count)
        {
            push = new Vector2[crowd.Count * 2];
            touching = new int[crowd.Count * 2];
        }

        for (var pass = 0; pass < Passes; pass++)
        {
            // Sorted along x, each agent only meets the few that follow it within reach.
            crowd.Sort(ByX);
            Array.Clear(push, 0, crowd.Count);
            Array.Clear(touching, 0, crowd.Count);
            var overlaps = false;
            for (var i = 0; i < crowd.Count; i++)
            {
                for (var j = i + 1; j < crowd.Count && crowd[j].Feet.X - crowd[i].Feet.X < crowd[i].Radius + widest; j++)
                {
                    overlaps |= Meet(i, j);
                }
            }

            if (!overlaps)
            {
                break;
            }

            for (var i = 0; i < crowd.Count; i++)
            {
                if (touching[i] > 0)
                {
                    crowd[i].Nudge(grid, push[i] / touching[i]);
                }
            }
        }

        foreach (var agent in crowd)
        {
            agent.Settle(grid, dt);
        }

        crowd.Clear();
    }

    /// <summary>Adds the pushes that part agents i and j when they overlap; whether they do.</summary>
    private bool Meet(int i, int j)
    {
        var a = crowd[i];
        var b = crowd[j];
        var gap = new Vector2(b.Feet.X - a.Feet.X, b.Feet.Z - a.Feet.Z);
        var reach = a.Radius + b.Radius;
        if (gap.LengthSquared() >= reach * reach || MathF.Abs(b.Feet.Y - a.Feet.Y) > (a.Height + b.Height) / 2)
        {
            return false;
        }

        var distance = gap.Length();
        // Agents on one spot part along a direction of their own, the same in every run.
        var away = distance > 1e-5f ? gap / distance : new Vector2(MathF.Cos(i + (j * 2.4f)), MathF.Sin(i + (j * 2.4f)));
        var overlap = (reach - distance) * Relax;

        a.GiveWayIfItsEndIsTaken(b);
        b.GiveWayIfItsEndIsTaken(a);

        // A stopped agent, or one that the mesh's edge held back, holds its ground; the other takes the whole push.
        var (shareA, shareB) = (a.HoldsGround, b.HoldsGround) switch
        {
            (true, true) => (0f, 0f),
            (true, false) => (0f, 1f),
            (false, true) => (1f, 0f),
            _ => (0.5f, 0.5f),
        };

        push[i] += Step(a, away, overlap * shareA);
        push[j] += Step(b, -away, overlap * shareB);
        touching[i]++;
        touching[j]++;
        return true;
    }

    /// <summary>The push on an agent whose neighbour lies towards <paramref name="toNeighbour"/>: back, and to its right when the neighbour is in its way.</summary>
    private static Vector2 Step(NavMeshAgent agent, Vector2 toNeighbour, float amount)
    {
        var result = -toNeighbour * amount;
        var walk = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        var speed = walk.Length();
        if (speed > 1e-4f && Vector2.Dot(walk / speed, toNeighbour) > AheadCosine)
        {
            // Right of the way it walks, with y up and z forward.
            result += new Vector2(walk.Y, -walk.X) / speed * amount;
        }

        return result;
    }
}
