using Engine;

namespace Maltrove.Consent;

/// <summary>The receiver the native popup tells when it closed.</summary>
public sealed class PrivacyPolicyViewController : Behaviour
{
    public event Action? PopupClosed;

    /// <summary>Sent by the popup, by name, once the player accepted.</summary>
    public void NativePopupClosed(string? message)
    {
        _ = message;
        PopupClosed?.Invoke();
    }
}
