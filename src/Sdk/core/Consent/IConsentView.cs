namespace Maltrove.Consent;

/// <summary>A view that asks the player for some consent types; made by type name, one per ask.</summary>
public interface IConsentView
{
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Shows the view for <paramref name="states"/> (the asked types with their current status) and finishes with its decisions.</summary>
    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> states);
}
