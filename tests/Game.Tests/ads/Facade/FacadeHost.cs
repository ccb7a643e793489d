using System.Security;
using Engine;
using Maltrove.Consent;
using Maltrove.Firebase;
using Platform.Android;
using Platform.StandIns;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Facade;

/// <summary>
/// A headless engine with the facade's surroundings: a quiet SDK core, fake consent, analytics, crash-report and
/// remote-configuration services in front of the core's, the given property list and stand-ins that answer in
/// <see cref="Latency"/> seconds of real time.
/// </summary>
internal sealed class FacadeHost : IDisposable
{
    public const double Latency = 0.5;

    /// <summary>The keys every start needs, with placeholder values.</summary>
    public static readonly (string Key, string Value)[] Required =
        [("Facebook_appId", "000000000000000"), ("AppsFlyer_appId", "com.tavrin.coaster"), ("AppsFlyer_devKey", "placeholder-dev-key")];

    private const string CoreConfig = "{\"servicesFacade\":{\"initializeCoreAutomatically\":false},\"inputConfig\":{\"createEventSystem\":false}," +
        "\"consent\":{\"consentTypeViewConfigurations\":[],\"consentStatusDataTypeName\":\"Maltrove.Consent.PreferenceConsentStatusData, Sdk\"}}";

    public FacadeHost(string? propertyList, bool consentService = true, bool remoteService = true, string? root = null, bool billing = true)
    {
        Engine = new TestEngine(root);
        Resources.Add("Core/config", TextAsset.Create(CoreConfig));
        if (propertyList is not null)
        {
            Resources.Add(Pellum.ConfigurationResource, TextAsset.Create(propertyList));
        }

        PellumServices.Use<IConsentService>(consentService ? Consent : null);
        PellumServices.Use<IFirebaseService>(Analytics);
        PellumServices.Use<IFirebaseCrashlyticsService>(Crash);
        PellumServices.Use<IFirebaseRemoteConfigService>(remoteService ? Remote : null);
        Bridge.Profile.Latency = Latency;
        if (billing)
        {
            BillingLibraryStandIn.Install(Bridge);
        }
    }

    public TestEngine Engine { get; }

    public FakeConsent Consent { get; } = new();

    public FakeAnalytics Analytics { get; } = new();

    public FakeCrashReports Crash { get; } = new();

    public FakeRemoteConfig Remote { get; } = new();

    public AndroidBridge Bridge => AndroidBridge.Current;

    /// <summary>A property list of the required keys and these, all as strings.</summary>
    public static string PropertyList(params (string Key, string Value)[] entries)
    {
        var body = string.Concat(Required.Concat(entries).Select(e => $"<key>{SecurityElement.Escape(e.Key)}</key><string>{SecurityElement.Escape(e.Value)}</string>"));
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?><plist version=\"1.0\"><dict>" + body + "</dict></plist>";
    }

    /// <summary>Starts the SDK core and steps until it reports success.</summary>
    public void StartCore()
    {
        Core.Initialize();
        for (var i = 0; i < 20 && !Core.IsInitialized; i++)
        {
            Engine.Step();
        }

        Assert.True(Core.IsInitialized);
    }

    /// <summary>The facade, its core up and the consents decided as given.</summary>
    public Pellum Started(ConsentStatus analytics = ConsentStatus.Unknown, ConsentStatus privacy = ConsentStatus.Unknown, ConsentStatus advertising = ConsentStatus.Unknown)
    {
        Decide(ConsentType.PrivacyPolicy, privacy);
        Decide(ConsentType.AdvertisingIdentifier, advertising);
        Pellum.StartPellum();
        StartCore();
        Decide(ConsentType.Analytics, analytics);
        return Pellum.Instance!;
    }

    public void Decide(ConsentType type, ConsentStatus status)
    {
        if (status != ConsentStatus.Unknown)
        {
            Consent.SetConsentStatus(type, status);
        }
    }

    /// <summary>The names of the facade object's children.</summary>
    public static IEnumerable<string> Children(Pellum facade) =>
        Enumerable.Range(0, facade.Transform.ChildCount).Select(i => facade.Transform.GetChild(i).GameObject.Name);

    public void StepSeconds(double seconds) => Engine.StepFrames((int)Math.Ceiling(seconds / TestEngine.Frame));

    public void Dispose() => Engine.Dispose();
}
