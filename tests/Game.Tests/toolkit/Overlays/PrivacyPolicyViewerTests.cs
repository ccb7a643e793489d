/*
 * Checks that PrivacyPolicyViewer gets its two addresses from the metadata service, opens them on
 * a click and copes when the service is missing. The nested Metadata class plays the service and
 * is registered through Core.AddStartedService, either before the viewer's first frame or after
 * it. UrlOpener.Requests and the host's log show what a click led to. The constructor's config
 * must be in place before a test touches Core.
 */
using Engine;
using Maltrove;

namespace Game.Tests.Toolkit.Overlays;

public sealed class PrivacyPolicyViewerTests : IDisposable
{
    private readonly TestEngine host = new();

    public PrivacyPolicyViewerTests()
    {
        // The core stays unstarted, so the SDK's own metadata service never answers before the test's.
        Resources.Add("Core/config", TextAsset.Create("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}}"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void BeforeTheFirstFrame_HidesThePanel_AndTakesBothAddressesFromTheService()
    {
        Core.AddStartedService(new Metadata("https://example.org/privacy", "https://example.org/terms"));
        var viewer = NewViewer();
        host.Step();

        Assert.False(viewer.panel!.ActiveSelf);
        viewer.OpenPrivacyPolicy();
        viewer.OpenTermsOfService();

        Assert.Equal(["https://example.org/privacy", "https://example.org/terms"], UrlOpener.Requests.Select(u => u.OriginalString));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WithoutTheService_AClickLogsTheError_OpensNothing_AndAsksAgain_SoALaterClickOpens()
    {
        var viewer = NewViewer();
        // This first frame passes with no service registered, so the viewer is left without
        // addresses.
        host.Step();

        viewer.OpenPrivacyPolicy();
        viewer.OpenTermsOfService();
        Assert.Empty(UrlOpener.Requests);
        // Compared before the service is added, so that only the errors of these two clicks are in
        // the list.
        Assert.Equal(["Was not able to get Privacy Policy URL", "Was not able to get ToS URL"], host.Errors);

        var service = new Metadata("https://example.org/privacy", "https://example.org/terms");
        Core.AddStartedService(service);
        // The viewer still has no address at this click, so it only fetches one; the next click
        // opens it. That leaves one request and one question to the service.
        viewer.OpenPrivacyPolicy();
        viewer.OpenPrivacyPolicy();

        Assert.Equal(["https://example.org/privacy"], UrlOpener.Requests.Select(u => u.OriginalString));
        Assert.Equal(1, service.privacyAsks);
    }

    [Fact]
    public void AnAddressThatIsNotAWebPage_IsRefused()
    {
        Core.AddStartedService(new Metadata("file:///etc/passwd", "https://example.org/terms"));
        var viewer = NewViewer();
        host.Step();

        viewer.OpenPrivacyPolicy();

        Assert.Empty(UrlOpener.Requests);
        // The address uses the file scheme, so the refusal appears in the log instead of among the
        // requests.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowAndHide_SwitchThePanel()
    {
        var viewer = NewViewer();
        // The first frame hides the panel, so it has to pass before Show, or it would undo it.
        host.Step();
        viewer.Show();
        Assert.True(viewer.panel!.ActiveSelf);
        viewer.Hide();
        Assert.False(viewer.panel.ActiveSelf);
    }

    private static PrivacyPolicyViewer NewViewer()
    {
        var viewer = new GameObject("Privacy").AddComponent<PrivacyPolicyViewer>();
        // Assigned after the component is added but before the first step, which is when the
        // viewer first needs it.
        viewer.panel = new GameObject("Panel");
        return viewer;
    }

    private sealed class Metadata(string privacy, string terms) : IApplicationMetadataService
    {
        /// <summary>
        /// Counts the questions for the privacy address through either overload, since the one with
        /// a parameter forwards to the other.
        /// </summary>
        public int privacyAsks;

        public bool IsInitialized => true;

        public string StoreApplicationIdentifier => "com.example.coaster";

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public string GetPrivacyPolicyUrl()
        {
            privacyAsks++;
            return privacy;
        }

        public string GetPrivacyPolicyUrl(bool shouldGetMobileView) => GetPrivacyPolicyUrl();

        public string GetTermsOfServiceUrl() => terms;

        public string GetTermsOfServiceUrl(bool shouldGetMobileView) => terms;
    }
}
