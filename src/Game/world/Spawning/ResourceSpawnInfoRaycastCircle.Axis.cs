public partial class ResourceSpawnInfoRaycastCircle
{
    /// <summary>
    /// Cast to int for Orient, which turns the model only for 1 and 2.
    /// </summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
}
