namespace Maltrove.Assets;

/// <summary>A server of configured resources.</summary>
public sealed class AssetsServerConfig
{
    /// <summary>The server's base address.</summary>
    public string url = "";
}
