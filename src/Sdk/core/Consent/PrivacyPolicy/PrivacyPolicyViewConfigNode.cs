/*
 * Holds the settings that PrivacyPolicyView reads each time it shows the popup. The fields ending
 * in Key are looked up in the localisation service, while those ending in Text are shown as they
 * stand. A new text therefore needs both forms, and a place in both arrays of the view.
 */
using Maltrove.Config;

namespace Maltrove.Consent;

/// <summary>The "core.default_pp_screen" section: the popup's texts, or their localisation keys.</summary>
public sealed class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string ConfigKey = "core.default_pp_screen";

    public bool pauseAppWhenDisplayingPopup = true;
    /// <summary>
    /// When this is true but no localisation service exists, the view logs an error and uses the
    /// Text fields.
    /// </summary>
    public bool useLocalizationModule = true;
    public string popupTitleKey = "pp_popup_title";
    public string popupContentKey = "pp_popup_contents_both";
    public string privacyPolicyButtonLabelKey = "pp_privacy_policy_button_label";
    public string termsOfServiceButtonLabelKey = "pp_tos_button_label";
    public string acknowledgeButtonLabelKey = "pp_ack_button_label";
    public string cancelMessageKey = "pp_cancel_label";
    public string popupTitleText = "Important Notice";
    public string popupContentText = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabelText = "Privacy Policy";
    public string termsOfServiceButtonLabelText = "Terms of Service";
    public string acknowledgeButtonLabelText = "Accept & Continue";
    public string cancelMessageText = "You need to accept the privacy policy first.";

    public override string Key => ConfigKey;
}
