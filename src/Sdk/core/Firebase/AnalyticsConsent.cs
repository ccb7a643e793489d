/*
 * Follow reads the current Analytics consent, passes it to the given callback, and then stays
 * subscribed to consent changes, so the callback may run before Follow returns.
 */
using Maltrove.Consent;

namespace Maltrove.Firebase;

/// <summary>Switches a collector by the Analytics consent now and at every later decision of it.</summary>
internal static class AnalyticsConsent
{
    public static void Follow(Action<bool> collect)
    {
        var consent = Core.GetService<IConsentService>() ?? throw new InvalidOperationException("The consent service is required for analytics collection.");
        Apply(consent.GetConsentStatus(ConsentType.Analytics), collect);
        consent.ConsentStatusChanged += (type, status) =>
        {
            if (type == ConsentType.Analytics)
            {
                Apply(status, collect);
            }
        };
    }

    private static void Apply(ConsentStatus status, Action<bool> collect)
    {
        // While the status is Unknown the callback isn't called, so the collector keeps its
        // present setting.
        if (status != ConsentStatus.Unknown)
        {
            collect(status == ConsentStatus.Granted);
        }
    }
}
