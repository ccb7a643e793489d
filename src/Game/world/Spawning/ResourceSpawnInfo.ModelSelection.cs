public abstract partial class ResourceSpawnInfo
{
    /// <summary>
    /// SpawnModel tests only for RANDOMISED_MODEL; other values give the main model.
    /// </summary>
    public enum ModelSelection
    {
        DEFAULT_MODEL = 0,
        RANDOMISED_MODEL = 1,
    }
}
