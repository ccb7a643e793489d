using Maltrove.Config;

namespace Maltrove.Assets;

/// <summary>
/// The "CoreAssets" section: download time-out, retention and limits of temporary files (the creatives of
/// cross-promotion), the default server and the configured resources.
/// </summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    public const string DefaultNodeFileName = "Assets Config Node";

    public const int DefaultTemporaryResourcesTimeLimit = 180_000;

    public const int DefaultTemporaryResourcesMaximumSize = 32 << 20;

    /// <summary>Milliseconds without progress before a download is cut.</summary>
    public int timeout = 60000;

    /// <summary>Days a temporary file may go unaccessed before the start-up sweep deletes it.</summary>
    public int temporaryResourcesRetention = 7;

    /// <summary>Milliseconds a temporary resource's download may take in all, progressing or not (3 minutes); below 1, the default.</summary>
    public int temporaryResourcesTimeLimit = DefaultTemporaryResourcesTimeLimit;

    /// <summary>The largest temporary resource, in bytes (32 MiB, above any creative's video); below 1, the default.</summary>
    public int temporaryResourcesMaximumSize = DefaultTemporaryResourcesMaximumSize;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = [];

    private TimeSpan retention = TimeSpan.MinValue;

    public override string Key => ConfigKey;

    /// <summary>The retention as a span, computed from the days on first use.</summary>
    public TimeSpan TemporaryResourcesRetentionSpan
    {
        get
        {
            if (retention == TimeSpan.MinValue)
            {
                retention = TimeSpan.FromDays(temporaryResourcesRetention);
            }

            return retention;
        }
    }
}
