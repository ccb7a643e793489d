/*
 * Runs ApplicationMetadataService on a packed JSON configuration and checks the addresses and
 * locale it yields for a simulated Android device. Each address test sets up its input, calls
 * Start to pack the section and initialize the service, then queries it.
 */
using System.Globalization;
using Maltrove;
using Maltrove.Metadata;
using Maltrove.Utility;
using Platform.Android;

namespace Sdk.Tests.core.Metadata;

public sealed class ApplicationMetadataTests : CoreTest
{
    /// <summary>
    /// The second code is upper case while the device reports "pt", so a match must ignore case.
    /// Its empty terms address stays empty, also in the mobile form, and does not fall back to the
    /// general one.
    /// </summary>
    private const string Localized =
        "\"localizedUrls\":[{\"isoLanguageCode\":\"en\",\"privacyPolicyUrl\":\"https://en/pp\",\"termsOfServiceUrl\":\"https://en/tos\"}," +
        "{\"isoLanguageCode\":\"PT\",\"privacyPolicyUrl\":\"https://pt/pp\",\"termsOfServiceUrl\":\"\"}]";

    [Theory]
    [InlineData("en", "", false, "https://en/pp", "https://en/tos")]
    [InlineData("pt", "", false, "https://pt/pp", "")]
    [InlineData("pt", "", true, "https://pt/pp?layout=mobile", "")]
    [InlineData("de", "", false, "https://x/pp", "https://x/tos?v=2")]
    [InlineData("de", "", true, "https://x/pp?layout=mobile", "https://x/tos?v=2&layout=mobile")]
    [InlineData("pt", "none", true, "https://x/pp?layout=mobile", "https://x/tos?v=2&layout=mobile")]
    public void Addresses_FollowTheDeviceLanguage_AndTheMobileFormJoinsTheQuery(string language, string entries, bool mobile, string privacy, string terms)
    {
        AndroidBridge.Current.Device.Language = language;
        var service = Start("{\"privacyPolicyUrl\":\"https://x/pp\",\"termsOfServiceUrl\":\"https://x/tos?v=2\"" + (entries == "none" ? "" : "," + Localized) + "}");

        Assert.Equal(privacy, service.GetPrivacyPolicyUrl(mobile));
        Assert.Equal(terms, service.GetTermsOfServiceUrl(mobile));
        Assert.Equal(service.GetPrivacyPolicyUrl(false), service.GetPrivacyPolicyUrl());
        Assert.Equal(host.Engine.Options.AppIdentifier, service.StoreApplicationIdentifier);
    }

    [Fact]
    public void AMissingSection_GivesEmptyAddresses_EvenInTheMobileForm()
    {
        var service = Start(null);

        Assert.Equal("", service.GetPrivacyPolicyUrl(true));
        Assert.Equal("", service.GetTermsOfServiceUrl());
    }

    [Theory]
    [InlineData("en", "US", "en", "US")]
    [InlineData("en", "", "en", null)]
    [InlineData("pt", "BR", "pt", "BR")]
    [InlineData("qq", "ZZ", "iv", null)]
    public void Locale_IsTheDevicesOne_WithThePlatformsValuesWhereItIsNotValid(string language, string country, string expectedLanguage, string? expectedRegion)
    {
        AndroidBridge.Current.Device.Language = language;
        AndroidBridge.Current.Device.Country = country;

        Assert.Equal(expectedLanguage, SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName);
        // A null expected region stands for the platform's current region, which depends on the
        // machine running the test.
        Assert.Equal(expectedRegion ?? RegionInfo.CurrentRegion.TwoLetterISORegionName, SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
    }

    private ApplicationMetadataService Start(string? section)
    {
        // Null leaves the section out entirely. The configuration is packed before the service is
        // constructed and initialized.
        Pack("{" + QuietSections + (section is null ? "" : ",\"core_applicationMetadata\":" + section) + "}");
        var service = new ApplicationMetadataService();
        ((ICoreServiceBase)service).Initialize();
        return service;
    }
}
