using Maltrove.Config;

namespace Maltrove.Assets;

/// <summary>The "CoreAssets" section: download time-out, retention of temporary files, the default server and the configured resources.</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    public const string DefaultNodeFileName = "Assets Config Node";

    /// <summary>Milliseconds without progress before a download is cut.</summary>
    public int timeout = 60000;

    /// <summary>Days a temporary file may go unaccessed before the start-up sweep deletes it.</summary>
    public int temporaryResourcesRetention = 7;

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
