namespace Tolm.Ads;

/// <summary>The publisher SDK's scene-level switches the game reads.</summary>
/// <remarks>Review mode stays off until the SDK decides it from the remote configuration.</remarks>
public static class SDKManager
{
    private static readonly Engine.EngineLocal<bool> _reviewMode = new();

    /// <summary>The ads are switched off for the version under review.</summary>
    public static bool reviewMode
    {
        get => _reviewMode.Value;
        set => _reviewMode.Value = value;
    }
}
