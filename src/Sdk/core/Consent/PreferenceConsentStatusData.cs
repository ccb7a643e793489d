using Engine;

namespace Maltrove.Consent;

/// <summary>One integer preference per consent type; a missing key is Unknown.</summary>
public sealed class PreferenceConsentStatusData : IConsentStatusData
{
    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType type) => (ConsentStatus)Prefs.GetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(type));

    public void SetConsentStatus(ConsentType type, ConsentStatus status) => Prefs.SetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(type), (int)status);

    /// <summary>Writes the store to disk, so a decision survives the app being killed right after it.</summary>
    public Task<bool> SaveConsentStatuses()
    {
        Prefs.Save();
        return Task.FromResult(true);
    }
}
