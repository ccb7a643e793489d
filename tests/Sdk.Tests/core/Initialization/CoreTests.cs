/*
 * Checks how Core looks up and registers started services, without running a start. The
 * constructor adds a configuration that turns the automatic start off, so a lookup can find only
 * what a test passed to AddStartedService. The nested services do no work when started or stopped
 * and serve as distinct objects to compare by reference.
 */
using Engine;
using Maltrove;

namespace Sdk.Tests.core.Initialization;

public sealed class CoreTests : SdkTest
{
    // A core that waits to be started, so only the registrations below are handed out.
    public CoreTests() => Resources.Add("Core/config", TextAsset.Create("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}}"));

    [Fact]
    public void GetService_AnswersNothing_BeforeAnyServiceIsStarted()
    {
        Assert.Null(Core.GetService<IApplicationMetadataService>());
        Assert.Null(Core.GetService<ICoreService>());
    }

    [Fact]
    public void GetService_AnswersTheFirstStartedServiceOfTheType_InStartOrder()
    {
        // All three objects are ICoreService through INeverConfigured, so the request for that
        // type must return other, which was added first. Both metadata services match their own
        // type, and there the earlier one wins again.
        var other = new OtherService();
        var first = new MetadataService("first");
        var second = new MetadataService("second");
        Core.AddStartedService(other);
        Core.AddStartedService(first);
        Core.AddStartedService(second);

        Assert.Same(first, Core.GetService<IApplicationMetadataService>());
        Assert.Same(first, Core.GetService<MetadataService>());
        Assert.Same(other, Core.GetService<ICoreService>());
        Assert.Same(other, Core.GetService<OtherService>());
    }

    [Fact]
    public void AddStartedService_RefusesNothingAndASecondRegistration()
    {
        var service = new OtherService();
        Core.AddStartedService(service);

        // Null and a repeated object are refused with different exceptions, and the refusals leave
        // the earlier registration in place.
        Assert.Throws<ArgumentNullException>(() => Core.AddStartedService(null!));
        Assert.Throws<InvalidOperationException>(() => Core.AddStartedService(service));
        Assert.Same(service, Core.GetService<OtherService>());
    }

    [Fact]
    public void Registrations_BelongToTheirEngine()
    {
        Core.AddStartedService(new OtherService());

        // Making the harness is enough to move Core to the new engine, where the registration
        // above is not visible.
        using var second = new EngineHarness();

        Assert.Null(Core.GetService<OtherService>());
    }

    // Both stand for services made outside the core, so they carry a contract that no configuration names.
    private sealed class OtherService : INeverConfigured
    {
        public bool IsInitialized => true;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }
    }

    /// <summary>
    /// The name tells two instances apart, and the other URL methods all end in the parameterless
    /// GetPrivacyPolicyUrl.
    /// </summary>
    private sealed class MetadataService(string name) : IApplicationMetadataService, INeverConfigured
    {
        public bool IsInitialized => true;

        public string StoreApplicationIdentifier => name;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public string GetPrivacyPolicyUrl() => "https://example.org/" + name;

        public string GetPrivacyPolicyUrl(bool shouldGetMobileView) => GetPrivacyPolicyUrl();

        public string GetTermsOfServiceUrl() => GetPrivacyPolicyUrl();

        public string GetTermsOfServiceUrl(bool shouldGetMobileView) => GetPrivacyPolicyUrl();
    }
}
