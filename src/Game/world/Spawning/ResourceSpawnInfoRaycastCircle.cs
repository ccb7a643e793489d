using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// Drops each pickup onto whatever a ray straight down finds at a random spot of a square around the spawner (the
/// square's half side is <see cref="radius"/>). A ray that finds nothing leaves the pickup at the world origin.
/// </summary>
public partial class ResourceSpawnInfoRaycastCircle : ResourceSpawnInfo
{
    public float radius = 5;
    public float rayHeight = 5;
    public int layer;
    public Axis modelUpAxis = Axis.Y;
    public bool positionModelOnFloor;
    public float hitNormalOffset;
    public float worldYOffset;

    public float randomRadius => GameRandom.Range(-radius, radius);

    public override void SetSpawnLocation(GameObject model, Vector3 sourceLocation, int slot)
    {
        ArgumentNullException.ThrowIfNull(model);
        var dx = GameRandom.Range(-radius, radius);
        var dz = GameRandom.Range(-radius, radius);
        var origin = sourceLocation + new Vector3(dx, 0, dz) + (Vector3.UnitY * rayHeight);
        Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2 * rayHeight, 1 << layer);
        model.Transform.Position = hit.Point;
        Orient(model, (int)modelUpAxis, hit.Normal, radius);
        if (positionModelOnFloor)
        {
            GameUtil.PositionObjectOnFloor(model, hit.Point);
        }

        model.Transform.Position -= hit.Normal * hitNormalOffset;
        model.Transform.Position -= Vector3.UnitY * worldYOffset;
    }

    // There is no editor here to draw the guide in; the override keeps the strategy's slot.
    public override void DrawEditorGuides(BaseResourceSpawner spawner)
    {
    }
}
