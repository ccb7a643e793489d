/*
 * Resolves the privacy and terms page addresses from the configuration section that Initialize
 * reads and keeps. The public getters all end in PageAddress, which starts from the section's
 * default address, prefers the entry for the device language and adds the mobile query when asked.
 * The store identifier is copied from the engine in Initialize and is empty before that.
 */
using Maltrove.Utility;

namespace Maltrove.Metadata;

/// <summary>Answers the privacy and terms page addresses in the device language, and the store identifier.</summary>
[RequiredServices]
public sealed class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public const string MobileLayoutQuery = "layout=mobile";

    private ApplicationMetadataConfigNode section = null!;

    public string StoreApplicationIdentifier { get; private set; } = "";

    protected override void Initialize()
    {
        StoreApplicationIdentifier = Engine.Application.Identifier;
        var read = Core.Config.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey);
        section = read != null ? read : new();
    }

    // Before the start, the defaults: no addresses.
    private ApplicationMetadataConfigNode Section => section != null ? section : section = new();

    protected override void Deinitialize()
    {
    }

    public string GetPrivacyPolicyUrl() => GetPrivacyPolicyUrl(false);

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) =>
        PageAddress(Section.privacyPolicyUrl, static l => l.privacyPolicyUrl, shouldGetMobileView);

    public string GetTermsOfServiceUrl() => GetTermsOfServiceUrl(false);

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) =>
        PageAddress(Section.termsOfServiceUrl, static l => l.termsOfServiceUrl, shouldGetMobileView);

    /// <summary>The mobile form of an address: "layout=mobile" joined as its query, or added to the query it has.</summary>
    public static string MobileView(string address) =>
        string.IsNullOrEmpty(address) ? address : address + (address.Contains('?', StringComparison.Ordinal) ? "&" : "?") + MobileLayoutQuery;

    private string PageAddress(string fallback, Func<LocalizedPrivacyPolicyUrls, string> page, bool mobile)
    {
        var address = fallback ?? "";
        if (Section.localizedUrls is { Count: > 0 })
        {
            var language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
            // The first entry with the language code wins, in any letter case. A device culture of
            // de-AT gives "de", so an entry "DE" matches and one written "de-AT" does not.
            var entry = Section.localizedUrls.Find(l => string.Equals(l.isoLanguageCode, language, StringComparison.OrdinalIgnoreCase));
            if (entry is not null)
            {
                // A matching entry decides the result even when its address is empty; MobileView
                // then leaves it empty too.
                address = page(entry) ?? "";
            }
        }

        return mobile ? MobileView(address) : address;
    }
}
