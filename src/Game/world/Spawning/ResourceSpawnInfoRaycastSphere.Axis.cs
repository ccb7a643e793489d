public partial class ResourceSpawnInfoRaycastSphere
{
    /// <summary>
    /// The numbers matter: Orient receives them as ints and matches 1 and 2.
    /// </summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
}
