using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// Walks its navigation agent back and forth between two points, turning back once it arrives, and shows the path
/// still ahead with a line when one is given.
/// </summary>
public sealed class Patrol : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public LineRenderer? pathLine;

    private NavMeshAgent? agent;
    private bool outward;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        Next();
    }

    protected override void Update()
    {
        if (agent == null)
        {
            return;
        }

        if (agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 0.05f)
        {
            Next();
        }

        if (pathLine != null)
        {
            var corners = agent.PathCorners;
            corners[0] = agent.Transform.Position - (Vector3.UnitY * agent.BaseOffset);
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i].Y += 0.08f;
            }

            pathLine.SetPositions(corners);
        }
    }

    private void Next()
    {
        outward = !outward;
        if (agent != null)
        {
            agent.SetDestination(outward ? to : from);
        }
    }
}
