/*
 * Setting a status and saving it are separate steps; the save's task tells whether it succeeded.
 */
namespace Maltrove.Consent;

/// <summary>Where consent statuses are kept.</summary>
public interface IConsentStatusData
{
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus(ConsentType type);

    void SetConsentStatus(ConsentType type, ConsentStatus status);

    Task<bool> SaveConsentStatuses();
}
