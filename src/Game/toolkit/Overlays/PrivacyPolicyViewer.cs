using Engine;
using Maltrove;

/// <summary>
/// A panel whose buttons open the privacy-policy and terms-of-service pages that the application-metadata service
/// gives. Until the service answers, an address stays empty: a click then logs an error, asks again and opens nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class PrivacyPolicyViewer : Behaviour
{
    public GameObject? panel;
    public string privacyPolicyUrl = "";
    public string termsOfServiceUrl = "";

    public void Show() => SetPanel(true);

    public void Hide() => SetPanel(false);

    public void OpenPrivacyPolicy()
    {
        if (privacyPolicyUrl.Length > 0)
        {
            UrlOpener.Open(privacyPolicyUrl);
            return;
        }

        privacyPolicyUrl = Ask(static s => s.GetPrivacyPolicyUrl());
        Debug.LogError("Was not able to get Privacy Policy URL", this);
    }

    public void OpenTermsOfService()
    {
        if (termsOfServiceUrl.Length > 0)
        {
            UrlOpener.Open(termsOfServiceUrl);
            return;
        }

        termsOfServiceUrl = Ask(static s => s.GetTermsOfServiceUrl());
        Debug.LogError("Was not able to get ToS URL", this);
    }

    protected override void Start()
    {
        Hide();
        privacyPolicyUrl = Ask(static s => s.GetPrivacyPolicyUrl());
        termsOfServiceUrl = Ask(static s => s.GetTermsOfServiceUrl());
    }

    // A service not started yet counts as empty addresses; the next click asks again.
    private static string Ask(Func<IApplicationMetadataService, string?> address)
    {
        var service = Core.GetService<IApplicationMetadataService>();
        return service is null ? "" : address(service) ?? "";
    }

    private void SetPanel(bool active)
    {
        if (panel != null)
        {
            panel.SetActive(active);
        }
    }
}
