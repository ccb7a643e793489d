using Maltrove.Config;
using Maltrove.Serialization.Json;

namespace Maltrove.Metadata;

/// <summary>The "core_applicationMetadata" section: the default page addresses and their per-language forms.</summary>
public sealed class ApplicationMetadataConfigNode : ConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";

    /// <summary>The report endpoint's earlier default, which <see cref="UpgradeVersion"/> replaces.</summary>
    public const string FormerAttributionReportEndpoint = "https://reports.maltrove.example/attribution";

    public const string DefaultAttributionReportEndpoint = "https://reports.maltrove.example/v2/attribution";

    public string privacyPolicyUrl = "";

    public string termsOfServiceUrl = "";

    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];

    // Editor-side values: never in the section's text, read by nothing at run time.
    [DontSerializeToJson]
    public int companyIndex;

    [DontSerializeToJson]
    public string appStoreId = "";

    [DontSerializeToJson]
    public string attributionReportEndpoint = DefaultAttributionReportEndpoint;

    public override string Key => ConfigKey;

    /// <summary>Moves a former default endpoint to the current one; true when it changed.</summary>
    public bool UpgradeVersion()
    {
        if (attributionReportEndpoint != FormerAttributionReportEndpoint)
        {
            return false;
        }

        attributionReportEndpoint = DefaultAttributionReportEndpoint;
        return true;
    }
}
