/*
 * Drives ConsentService with configuration JSON and scripted views, and checks the order, storage,
 * events and failures of its asks. Start packs a configuration, initializes the service,
 * subscribes the changes list and waits out the automatic ask; Run then steps the engine until a
 * test's own ask completes. Outcomes are read from the changes list, from Prefs or, after a
 * relaunch, from what was saved. Further tests keep the statuses in a data service container, with
 * and without that container being available.
 */
using Engine;
using Maltrove;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.Data;
using Maltrove.Utility;
using Platform.Android;

namespace Sdk.Tests.core.Consent;

public sealed class ConsentServiceTests : CoreTest
{
    /// <summary>
    /// Configuration rows refer to a view by its catalogue name, so the names are derived from the
    /// types and keep matching if a view is renamed.
    /// </summary>
    private static readonly string Policy = ReflectionUtility.GetCatalogueName(typeof(PolicyView));
    private static readonly string Age = ReflectionUtility.GetCatalogueName(typeof(AgeView));
    private static readonly string AdId = ReflectionUtility.GetCatalogueName(typeof(AdvertisingIdentifierConsentView));

    private readonly List<(ConsentType, ConsentStatus)> changes = [];
    private ConsentService service = null!;

    public ConsentServiceTests()
    {
        // The engine's first frame makes it current on this thread and gives it its main thread.
        host.Step();
    }

    /// <summary>
    /// A value with no flag at all is turned down like one with several: Unknown comes back with
    /// the same warning, and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.PrivacyPolicy | ConsentType.Analytics)]
    [InlineData(ConsentType.None)]
    [InlineData(ConsentType.All)]
    public void AStatusOfABitmask_IsUnknown_WithTheWarning(ConsentType mask)
    {
        Start(Views((1, Policy, false)));

        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnAsk_ShowsViewsByPriority_GrantsEachType_StoresAndSavesOnce()
    {
        // The age row stands first in the section, yet the policy view must lead the result. The
        // two policy rows, 1 and 2, become one entry covering PrivacyPolicy | Analytics, so that
        // view is shown once for both types.
        Start(Views((16, Age, false), (1, Policy, false), (2, Policy, false)));
        Assert.Equal([typeof(PolicyView), typeof(AgeView)], service.ConsentViewsInfo.Select(static r => r.consentViewType));
        Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, service.ConsentViewsInfo[0].consentType);

        var result = Run(service.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Over16YearsOld));

        Assert.False(result.Failed);
        Assert.Equal(["PolicyView:PrivacyPolicy=Unknown,Analytics=Unknown", "AgeView:Over16YearsOld=Unknown"], ViewScript.Shown);
        Assert.Equal([(ConsentType.PrivacyPolicy, ConsentStatus.Granted), (ConsentType.Analytics, ConsentStatus.Granted), (ConsentType.Over16YearsOld, ConsentStatus.Granted)], changes);
        Assert.Equal(1, Prefs.GetInt("consent_status_PrivacyPolicy"));
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Over16YearsOld));

        // The decisions are on disk: the next launch reads them without asking.
        using var next = Relaunch("{" + QuietSections + "}");
        Assert.Equal(1, Prefs.GetInt("consent_status_Analytics"));
        // The service belongs to the first engine, so that engine is made current again before the
        // service is asked.
        host.Engine.MakeCurrent();

        changes.Clear();
        // The type is already Granted, and an ask that leaves a status as it was raises no change.
        Run(service.AskForConsentAsync(ConsentType.PrivacyPolicy));
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData("unsupported", ConsentService.UnsupportedError)]
    [InlineData("second view fails", "declined")]
    [InlineData("view too narrow", ConsentService.InvalidViewError)]
    public void AFailedAsk_StoresNothing_AndRaisesNothing(string fixture, string error)
    {
        var ask = ConsentType.PrivacyPolicy | ConsentType.Over16YearsOld;
        switch (fixture)
        {
            case "unsupported":
                Start(Views((1, Policy, false), (8, AdId, false)));
                // All takes in types that have no row here, and one uncovered type is enough to
                // refuse the whole ask; the policy view is not shown for its share.
                ask = ConsentType.All;
                break;
            case "second view fails":
                Start(Views((1, Policy, false), (16, Age, false)));
                // The first view grants its type, so that answer has to be held back until the
                // second view has answered; the decline then discards both.
                ViewScript.Answers.Enqueue(s => Task.FromResult(new ConsentViewResult(s.Select(x => x with { ConsentStatus = ConsentStatus.Granted }))));
                ViewScript.Answers.Enqueue(_ => Task.FromResult(new ConsentViewResult("declined")));
                break;
            default:
                // The row pairs type 1, PrivacyPolicy, with a view that supports only
                // Over16YearsOld, so the mismatch is found before the view is shown.
                Start(Views((1, Age, false)));
                ask = ConsentType.PrivacyPolicy;
                break;
        }

        var result = Run(service.AskForConsentAsync(ask));

        Assert.Equal(error, result.Error);
        Assert.Empty(changes);
        Assert.False(Prefs.HasKey("consent_status_PrivacyPolicy"));
        // Only the declined ask gets as far as its views. The other two fail on the configuration
        // alone.
        Assert.Equal(fixture == "second view fails" ? 2 : 0, ViewScript.Shown.Count);
    }

    [Fact]
    public void Asks_AreServedOneAtATime_AndASubscribersErrorStaysWithIt()
    {
        Start(Views((1, Policy, false)));
        var first = new TaskCompletionSource<ConsentViewResult>();
        // An unfinished task keeps the first view open, so the second ask has to wait its turn and
        // Shown stays at one entry.
        ViewScript.Answers.Enqueue(_ => first.Task);
        // Subscribed after the recorder from Start, so the change is already in the list when this
        // throws. The exception must reach the host's errors without failing either ask.
        service.ConsentStatusChanged += (_, _) => throw new InvalidOperationException("subscriber fault");

        var one = service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        var two = service.AskForConsentAsync(ConsentType.PrivacyPolicy);
        host.StepFrames(3);
        Assert.Single(ViewScript.Shown);

        first.SetResult(new ConsentViewResult([new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Denied)]));
        // Waiting for the second ask is enough: it is served after the first, so the first must be
        // complete by then.
        Run(two);

        Assert.True(one.IsCompletedSuccessfully);
        Assert.Equal(2, ViewScript.Shown.Count);
        // The second ask starts from the Denied that the first one stored. The answer queue is
        // empty by now, so the view grants, which gives the second change.
        Assert.Equal("PolicyView:PrivacyPolicy=Denied", ViewScript.Shown[1]);
        Assert.Equal([(ConsentType.PrivacyPolicy, ConsentStatus.Denied), (ConsentType.PrivacyPolicy, ConsentStatus.Granted)], changes);
        Assert.Contains(host.Errors, e => e.Contains("subscriber fault", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "PolicyView:PrivacyPolicy=Unknown")]
    public void TheAutomaticAsk_AsksOnlyUndecidedAutomaticTypes(bool undecided, string shown)
    {
        if (!undecided)
        {
            // A stored 2 counts as decided, so the automatic ask finds nothing to show. Prefs has
            // to be set before Start, which already runs that ask.
            Prefs.SetInt("consent_status_PrivacyPolicy", 2);
        }

        // The age type is undecided in both cases but its row is not automatic, so its view must
        // not turn up in either.
        Start(Views((1, Policy, true), (16, Age, false)));
        Run(service.AutomaticAsk);

        Assert.Equal(shown, string.Join("|", ViewScript.Shown));
    }

    [Fact]
    public void WithoutAConsentSection_StatusesAreUnknown_AndAsksEndWithAnError()
    {
        Start(null);

        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", host.Errors);
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        // The ask completes with an error result and does not throw; Run would fail on a faulted
        // task.
        Assert.Equal(ConsentService.NotSetUpError, Run(service.AskForConsentAsync(ConsentType.PrivacyPolicy)).Error);
    }

    [Fact]
    public void AnAdvertisingIdentifierAsk_WaitsForAFreshReading_AndTheReadingsStatusIsRelayed()
    {
        var bridge = AndroidBridge.Current;
        bridge.Profile.Latency = 0;
        // Limited ad tracking on the device is what makes the relayed status Denied below.
        bridge.Profile.LimitAdTracking = true;
        var views = Views((8, AdId, false));
        // The reader is initialized before Start packs anything, so the same configuration is
        // packed here first.
        Pack(Configuration(views));
        var reader = new AndroidAdvertisingIdService();
        ((ICoreServiceBase)reader).Initialize();
        Core.AddStartedService(reader);
        Start(views);

        var result = Run(service.AskForConsentAsync(ConsentType.AdvertisingIdentifier));

        Assert.Equal("", result.Error);
        // Two fetches in all, so the ask does not settle for an earlier reading.
        Assert.Equal(2, bridge.CallsTo(AndroidAdvertisingIdService.NativeClassName, "fetchAdvertisingIdInfo").Count);
        Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], changes);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        // The status is relayed from the reading and not kept as a decision of its own, so no
        // preference may appear for it.
        Assert.False(Prefs.HasKey("consent_status_AdvertisingIdentifier"));
    }

    [Fact]
    public void TheDataServiceStore_KeepsDecisionsInTheDefaultContainer_AcrossLaunches()
    {
        // Views returns a closed JSON object; the range cuts off its last brace so that the
        // store's type name can be added as one more key.
        var section = Views((1, Policy, false))[..^1] + ",\"consentStatusDataTypeName\":\"Maltrove.Consent.DataServiceConsentStatusData\"}";
        Pack(Configuration(section));
        Core.AddStartedService(StartedData());
        Start(section);

        Run(service.AskForConsentAsync(ConsentType.PrivacyPolicy));

        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        // The whole container is one JSON string under a single preference key, with the status
        // held in it as the string "1". The key that the default store would use stays absent.
        Assert.Equal("{\"consent_status_PrivacyPolicy\":\"1\"}", Prefs.GetString("data_container_local"));
        Assert.False(Prefs.HasKey("consent_status_PrivacyPolicy"));

        using var next = Relaunch("{" + QuietSections + "}");
        // The relaunched engine needs a data service of its own, initialized before the store
        // reads, or the saved container would not be there to read from.
        Core.AddStartedService(StartedData());
        var store = new DataServiceConsentStatusData();
        Assert.Equal(ConsentStatus.Granted, store.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Analytics));
        host.Engine.MakeCurrent();
    }

    [Theory]
    [InlineData("no data service, errors raised", DataServiceConsentStatusData.MissingDataServiceError)]
    [InlineData("no data service", "IDataService not found. Make sure Data module is installed when using 'DataServiceConsentStatusData'.")]
    [InlineData("no default container", "DataServiceConsentStatusData requires 'DefaultLocalContainerKey' to be set. Setting/Getting status of consents will not work.")]
    public void TheDataServiceStore_WithoutItsContainer_ReadsUnknown_AndWritesNothing(string fixture, string error)
    {
        Pack("{" + QuietSections + "}");
        if (fixture.EndsWith("raised", StringComparison.Ordinal))
        {
            // After this call a missing data service makes the store's constructor throw. The
            // other cases log the error and leave a store that still answers, with Unknown on
            // reads and false on saves.
            Exceptions.Initialize(null);
            Assert.Equal(error, Assert.Throws<InvalidOperationException>(() => new DataServiceConsentStatusData()).Message);
            return;
        }

        var data = fixture == "no default container" ? StartedData() : null;
        if (data is not null)
        {
            data.DefaultLocalContainerKey = "";
            Core.AddStartedService(data);
        }

        var store = new DataServiceConsentStatusData();
        store.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.Equal(ConsentStatus.Unknown, store.GetConsentStatus(ConsentType.Analytics));
        Assert.False(Run(store.SaveConsentStatuses()));
        Assert.Contains(error, host.Errors);
        Assert.Equal("", Prefs.GetString("data_container_"));
    }

    [Fact]
    public void TheDataServiceStore_WaitsForItsContainer()
    {
        Pack("{" + QuietSections + "}");
        var data = new PreferenceDataService();
        Core.AddStartedService(data);
        var store = new DataServiceConsentStatusData();

        // The data service is registered but not yet initialized, so the wait stays open. It must
        // complete inside the Initialize call, as no frame is stepped in between.
        var ready = store.WaitForInitialization();
        Assert.False(ready.IsCompleted);
        ((ICoreServiceBase)data).Initialize();

        Assert.True(ready.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The service comes back initialized but not registered: the caller adds it to Core, after
    /// changing its settings where a test needs that.
    /// </summary>
    private static PreferenceDataService StartedData()
    {
        var data = new PreferenceDataService();
        ((ICoreServiceBase)data).Initialize();
        return data;
    }

    /// <summary>
    /// Builds a consent section with one row per tuple, in the order given. Type is the numeric
    /// flag, so (1, Policy, true) gives a row for PrivacyPolicy that is asked automatically. Names
    /// are inserted without JSON escaping.
    /// </summary>
    private static string Views(params (int Type, string View, bool Automatic)[] views) =>
        "{\"consentTypeViewConfigurations\":[" +
        string.Join(",", views.Select(v => $"{{\"consentType\":{v.Type},\"consentViewTypeName\":\"{v.View}\",\"askForConsentAutomatically\":{(v.Automatic ? "true" : "false")}}}")) + "]}";

    /// <summary>
    /// A null section leaves the consent key out altogether, which is not the same as an empty
    /// section.
    /// </summary>
    private static string Configuration(string? section) => "{" + QuietSections + (section is null ? "" : ",\"consent\":" + section) + "}";

    /// <summary>
    /// The subscription follows Initialize, so a change raised inside that call would not be
    /// recorded. Waiting out the automatic ask keeps it from overlapping with the test's own.
    /// </summary>
    private void Start(string? section)
    {
        Pack(Configuration(section));
        service = new ConsentService();
        ((ICoreServiceBase)service).Initialize();
        service.ConsentStatusChanged += (t, s) => changes.Add((t, s));
        Run(service.AutomaticAsk);
    }

    private T Run<T>(Task<T> task)
    {
        // The cast picks the non-generic overload; without it this method would call itself
        // without end. Once that overload returns, the task is complete and reading Result cannot
        // block.
        Run((Task)task);
        return task.Result;
    }

    /// <summary>
    /// Steps at most 100 frames and none if the task is already complete. A task that is still
    /// open, faulted or cancelled fails the assertion, with the engine log in the message.
    /// </summary>
    private void Run(Task task)
    {
        for (var i = 0; i < 100 && !task.IsCompleted; i++)
        {
            host.Step();
            // Native callbacks are allowed to finish before the next frame, so the frame limit is
            // not used up while an answer is still on its way.
            WaitUntil(() => AndroidBridge.Current.WhenCallbacksDoneAsync().IsCompleted);
        }

        Assert.True(task.IsCompletedSuccessfully, task.Status + " " + task.Exception + string.Join("\n", host.Log.Entries.Select(e => e.Message)));
    }
}
