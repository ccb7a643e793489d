namespace Maltrove;

/// <summary>The addresses of the privacy-policy and terms pages in the device language, and the app's store identifier.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The application's package identifier, used as its store id.</summary>
    string StoreApplicationIdentifier { get; }

    /// <summary>The privacy-policy page, desktop layout.</summary>
    string GetPrivacyPolicyUrl();

    /// <summary>The privacy-policy page; with <paramref name="shouldGetMobileView"/> the mobile layout is asked for.</summary>
    string GetPrivacyPolicyUrl(bool shouldGetMobileView);

    /// <summary>The terms-of-service page, desktop layout.</summary>
    string GetTermsOfServiceUrl();

    string GetTermsOfServiceUrl(bool shouldGetMobileView);
}
