namespace Maltrove.Consent;

/// <summary>The player's consent decisions: read, asked through the configured views, announced on change.</summary>
/// <remarks>Main thread; asks complete there.</remarks>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IConsentService : ICoreService
{
    /// <summary>Raised once per single type whose status changed.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    ConsentStatus GetConsentStatus(ConsentType consentType);

    void SetConsentStatus(ConsentType consentType, ConsentStatus status);

    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    Task<ConsentViewResult> OpenConsentManagementAsync();
}
