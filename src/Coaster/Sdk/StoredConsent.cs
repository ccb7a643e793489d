using Engine;
using Maltrove.Consent;

namespace Coaster.Sdk;

/// <summary>
/// Stores every consent as granted in the current engine's preferences, as a player who accepted on an earlier
/// launch leaves them, so runs that measure or check the game itself meet no consent popup.
/// </summary>
public static class StoredConsent
{
    public static void GrantAll()
    {
        foreach (var type in ConsentService.ConsentPriority)
        {
            Prefs.SetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(type), (int)ConsentStatus.Granted);
        }

        Prefs.Save();
    }
}
