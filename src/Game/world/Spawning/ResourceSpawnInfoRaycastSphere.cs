using System.Numerics;
using Engine;

/// <summary>
/// Puts each pickup where a ray from a random point on a sphere collider's surface, cast towards its centre, meets
/// the layer's colliders; by default only on the upper half. A ray that finds nothing leaves it at the world origin.
/// </summary>
public partial class ResourceSpawnInfoRaycastSphere : ResourceSpawnInfo
{
    private const float DebugRaySeconds = 5;

    public SphereCollider? sphere;
    public bool useOnlyTopHalf = true;
    public int layer;
    public Axis modelUpAxis = Axis.Y;
    public float hitNormalOffset;
    public bool debug;

    public float randomRadius => GameRandom.Range(-1f, 1f);

    public override void SetSpawnLocation(GameObject model, Vector3 sourceLocation, int slot)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (sphere == null)
        {
            base.SetSpawnLocation(model, sourceLocation, slot);
            return;
        }

        var centre = sphere.Transform.Position + sphere.Center;
        var v = GameRandom.OnUnitSphere * sphere.Radius;
        if (useOnlyTopHalf && v.Y < 0)
        {
            v.Y = -v.Y;
        }

        var direction = v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
        Physics.Raycast(centre + v, -direction, out var hit, sphere.Radius, 1 << layer);
        if (debug)
        {
            DebugRay(centre + v, -direction * sphere.Radius, new Color(1, 0, 0));
            DebugRay(hit.Point, hit.Normal, new Color(0, 1, 0));
        }

        model.Transform.Position = hit.Point;
        Orient(model, (int)modelUpAxis, hit.Normal, 1);
        model.Transform.Position -= hit.Normal * hitNormalOffset;
    }

    private static void DebugRay(Vector3 from, Vector3 along, Color color)
    {
        var go = new GameObject("Spawn Ray");
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.WidthMultiplier = 0.02f;
        line.SetPositions([from, from + along]);
        line.StartColor = color;
        line.EndColor = color;
        CInvoker.InvokeDelayed(() => EngineObject.Destroy(go), DebugRaySeconds);
    }
}
