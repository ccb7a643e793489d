namespace Maltrove.Metadata;

/// <summary>The two page addresses for one language.</summary>
public sealed class LocalizedPrivacyPolicyUrls
{
    public string isoLanguageCode = "";

    public string privacyPolicyUrl = "";

    public string termsOfServiceUrl = "";
}
