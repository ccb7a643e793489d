using Maltrove.Config;

namespace Maltrove.Consent;

/// <summary>The "consent" section: the views per consent type, the review view and the store.</summary>
public sealed class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    public string consentManagementViewTypeName = "";

    public string consentStatusDataTypeName = "Maltrove.Consent.PreferenceConsentStatusData";

    public override string Key => ConfigKey;
}
