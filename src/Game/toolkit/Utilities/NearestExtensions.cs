using System.Numerics;
using Engine;

public static class NearestExtensions
{
    /// <summary>The component nearest <paramref name="target"/>, walking in order; only a strictly nearer one replaces the best, so the first wins a tie.</summary>
    public static T? Nearest<T>(this List<T> list, Vector3 target, Func<T, bool>? skip = null)
        where T : Component
    {
        T? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in list)
        {
            if (skip != null && skip(item))
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(item.Transform.Position, target);
            if (distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
            }
        }

        return best;
    }
}
