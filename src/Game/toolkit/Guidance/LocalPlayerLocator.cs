using Engine;

/// <summary>
/// Where the toolkit's markers and guidance arrows find the local player: the player character registers its
/// transform here when it wakes. Nothing registered means no local player, and they wait.
/// </summary>
/// <remarks>Main thread only; kept per engine.</remarks>
public static class LocalPlayerLocator
{
    private static readonly EngineLocal<Transform?> _transform = new();

    public static Transform? transform
    {
        get
        {
            var t = _transform.Value;
            return t != null ? t : null;
        }

        set => _transform.Value = value;
    }
}
