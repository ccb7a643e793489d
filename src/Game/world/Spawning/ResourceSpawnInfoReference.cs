/// <summary>One strategy of each kind with its settings, and which of them is used, so switching keeps every setting.</summary>
public partial class ResourceSpawnInfoReference
{
    public Type type = Type.RAYCASTED_CIRCLE;
    public ResourceSpawnInfoRaycastCircle spawnCircle = new();
    public ResourceSpawnInfoRaycastSphere spawnSphere = new();
    public ResourceSpawnInfoSpots spawnSpots = new();
    public ResourceSpawnInfoPoint spawnPoint = new();

    public ResourceSpawnInfo? info => type switch
    {
        Type.RAYCASTED_CIRCLE => spawnCircle,
        Type.RAYCASTED_SPHERE => spawnSphere,
        Type.SPOTS => spawnSpots,
        Type.POINT => spawnPoint,
        _ => null,
    };
}
