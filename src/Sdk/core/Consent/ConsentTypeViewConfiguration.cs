namespace Maltrove.Consent;

/// <summary>Which view asks for which consent types, and whether it asks by itself at start.</summary>
public sealed class ConsentTypeViewConfiguration
{
    public ConsentType consentType;

    public string consentViewTypeName = "";

    public bool askForConsentAutomatically;
}
