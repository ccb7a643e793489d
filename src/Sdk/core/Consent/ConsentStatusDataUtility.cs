namespace Maltrove.Consent;

public static class ConsentStatusDataUtility
{
    /// <summary>"consent_status_" followed by the type's name.</summary>
    public static string GetConsentStatusPrefKey(ConsentType type) => "consent_status_" + type;
}
