public partial class ResourceSpawnInfoReference
{
    /// <summary>
    /// The info property maps each value to its strategy, and others to null.
    /// </summary>
    public enum Type
    {
        RAYCASTED_CIRCLE = 0,
        RAYCASTED_SPHERE = 1,
        SPOTS = 2,
        POINT = 3,
    }
}
