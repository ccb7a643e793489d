using System.Numerics;
using Engine;

/// <summary>Puts every pickup on one point, leaving its rotation.</summary>
public class ResourceSpawnInfoPoint : ResourceSpawnInfo
{
    public Transform? point;

    public override void SetSpawnLocation(GameObject model, Vector3 sourceLocation, int slot)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (point != null)
        {
            model.Transform.Position = point.Position;
        }
    }
}
