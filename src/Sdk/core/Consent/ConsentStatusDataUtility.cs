using System.Collections.Frozen;

namespace Maltrove.Consent;

public static class ConsentStatusDataUtility
{
    // The status is read every frame by the ads facade; the named types' keys are made once.
    private static readonly FrozenDictionary<ConsentType, string> Keys = Enum.GetValues<ConsentType>().ToFrozenDictionary(static t => t, static t => "consent_status_" + t);

    /// <summary>"consent_status_" followed by the type's name.</summary>
    public static string GetConsentStatusPrefKey(ConsentType type) => Keys.TryGetValue(type, out var key) ? key : "consent_status_" + type;
}
