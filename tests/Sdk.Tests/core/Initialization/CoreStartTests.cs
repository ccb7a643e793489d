/*
 * Runs whole starts and stops of the static Core against fixture services that a packed JSON
 * configuration names. A test first packs a configuration with Configure or Pack, then calls
 * Start, which hands results.Add to Core.Initialize and counts the success and failure events. The
 * journal written by the fixtures then shows which services started and stopped, and in what
 * order. Packing has to come before Core is used, because the configuration decides which services
 * exist and whether Core starts on its own. Some starts finish inside the call, while others wait
 * for a worker thread or for the test to release a service.
 */
using Engine;
using Maltrove;
using Maltrove.Input;
using Maltrove.Utility;

namespace Sdk.Tests.core.Initialization;

public sealed class CoreStartTests : CoreTest
{
    /// <summary>
    /// One entry for each start that ended, in order. It stays empty while a start is open, so it
    /// also tells a pending start from a finished one.
    /// </summary>
    private readonly List<bool> results = [];
    private int failedEvents;
    private int succeededEvents;

    private static List<string> Journal => CoreJournal.Lines;

    [Fact]
    public void Start_OrdersServicesAfterWhatTheyNeed_AndStopsThemInReverse()
    {
        // The dependent service is listed first, so the configuration's order alone would not give
        // the order asserted below; it has to come from the RequiredServices attribute on
        // SecondAfterFirst.
        Configure(("testSecond", typeof(SecondAfterFirst)), ("testFirst", typeof(First)));

        Start();

        Assert.Equal([true], results);
        Assert.True(Core.IsInitialized);
        Assert.Equal(["start First", "start SecondAfterFirst", "start PlainService"], Journal);
        // The initializers also cover services that write nothing to the journal, so First and
        // SecondAfterFirst are compared by relative position, and only PlainService is held to an
        // exact place, the last.
        var order = Core.CoreInitializer.Initializers!.Select(static i => i.ServiceType!.Name).ToList();
        Assert.True(order.IndexOf(nameof(First)) < order.IndexOf(nameof(SecondAfterFirst)));
        Assert.Equal(nameof(PlainService), order[^1]);
        Assert.IsType<InputService>(Core.Input);
        Assert.IsType<First>(Core.GetService<ITestFirst>());
        Assert.IsType<PlainService>(Core.GetService<IPlainContract>());

        var stopped = false;
        Core.Deinitialize(() => stopped = true);

        Assert.True(stopped);
        // Skips the three start lines checked above; what remains must mirror them backwards.
        Assert.Equal(["stop PlainService", "stop SecondAfterFirst", "stop First"], Journal.Skip(3));
        Assert.False(Core.IsInitialized);
        Assert.Null(Core.GetService<ITestFirst>());
        Assert.Null(Core.Input);
    }

    [Fact]
    public void Configuration_ChoosesTheImplementation_AndAnUnknownNameIsLoggedAndSkipped()
    {
        // Written by hand because Configure accepts only real types, and testThird has to name one
        // that cannot be found. The start still reports true, and only that contract is left
        // without a service.
        Pack("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"testFirst\":\"" + Name(typeof(FirstShared)) + "\",\"testThird\":\"Nope.Missing, Sdk\"}},\"inputConfig\":{\"createEventSystem\":false}}");

        Start();

        Assert.Equal([true], results);
        Assert.IsType<FirstShared>(Core.GetService<ITestFirst>());
        Assert.Null(Core.GetService<First>());
        Assert.Null(Core.GetService<ITestThird>());
        Assert.Contains("The reflected type Nope.Missing, Sdk was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", host.Errors);
    }

    /// <summary>
    /// Each row breaks the start differently: two services that need each other, one that waits for
    /// itself, a required contract with no configured service, two implementations of the same
    /// required contract, and a constructor that throws.
    /// </summary>
    [Theory]
    [InlineData("cycle", "Cyclic dependency found on item")]
    [InlineData("undeclared", "Cyclic dependency found on item")]
    [InlineData("missing", "Missing required services: ITestThird")]
    [InlineData("redundant", "Redundant implementations found of required service types:")]
    [InlineData("throws", "The service cannot be made.")]
    public void FailedStart_StopsWhatStarted_ReportsOnce_AndReturnsToNotStarted(string fixture, string error)
    {
        switch (fixture)
        {
            case "cycle": Configure(("testFirst", typeof(FirstInCycle)), ("testSecond", typeof(SecondAfterFirst))); break;
            case "undeclared": Configure(("testFirst", typeof(FirstUndeclared))); break;
            case "missing": Configure(("testFirst", typeof(First)), ("testSecond", typeof(SecondNeedsThird))); break;
            // FirstShared and ThirdShared both implement IOldShared, which SecondNeedsShared
            // requires, so the requirement has two candidates.
            case "redundant": Configure(("testFirst", typeof(FirstShared)), ("testSecond", typeof(SecondNeedsShared)), ("testThird", typeof(ThirdShared))); break;
            // Serves the "throws" row. A new row whose name has no case of its own would also land
            // here and test the wrong fixture.
            default: Configure(("testFirst", typeof(First)), ("testSecond", typeof(SecondThrows))); break;
        }

        Start();

        Assert.Equal([false], results);
        Assert.Equal(1, failedEvents);
        Assert.Equal(0, succeededEvents);
        Assert.Contains(host.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        Assert.Null(Core.GetService<ITestFirst>());
        Assert.Null(Core.Input);
        // Compares counts instead of exact lines because the rows get to different points before
        // failing; zero starts and zero stops also match.
        Assert.Equal(Journal.Count(static l => l.StartsWith("start", StringComparison.Ordinal)), Journal.Count(static l => l.StartsWith("stop", StringComparison.Ordinal)));
    }

    [Fact]
    public void FailedServiceStart_StopsTheEarlierOnes_AndASecondStartSucceeds()
    {
        // SecondFailsOnce takes its attempt number from CoreJournal, not from a field of its own:
        // the first start gets 1 and fails, the second gets 2 and succeeds.
        Configure(("testFirst", typeof(First)), ("testSecond", typeof(SecondFailsOnce)));

        Start();

        Assert.Equal([false], results);
        // Only First is stopped. The service that failed gets no stop line, and PlainService,
        // which comes after the basic ones, was never started.
        Assert.Equal(["start First", "start SecondFailsOnce", "stop First"], Journal);
        Assert.Contains("Core initialization failed. Service that failed to initialize is 'Sdk.Tests.core.Initialization.SecondFailsOnce'", host.Errors);

        // Start does not subscribe to the events again here, because a result is already recorded;
        // a second subscription would make succeededEvents 2.
        Start();

        Assert.Equal([false, true], results);
        Assert.True(Core.IsInitialized);
        Assert.Equal(1, succeededEvents);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedStart_OfAServiceThatMayFail_DoesNotStopTheCore(bool listedAsIgnored)
    {
        // Two ways to tolerate a failure. ITestSecond is marked to fail the core, so its
        // implementation must be listed as ignored, by full type name and not by the catalogue
        // name used in servicesConfig. ITestThird is marked as allowed to fail and needs no list.
        if (listedAsIgnored)
        {
            Pack("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"testSecond\":\"" + Name(typeof(SecondAlwaysFails)) + "\"},\"ignoredInitializationFailureTypes\":[\"" + typeof(SecondAlwaysFails).FullName + "\"]},\"inputConfig\":{\"createEventSystem\":false}}");
        }
        else
        {
            Configure(("testThird", typeof(ThirdFails)));
        }

        Start();

        Assert.Equal([true], results);
        // PlainService starts after the basic services, so its line proves that the sequence went
        // on past the failed one.
        Assert.Contains("start PlainService", Journal);
    }

    /// <summary>The three Firebase bridges fail the core's start when they fail; consent, advertising id and metadata do not.</summary>
    [Theory]
    [InlineData(typeof(Maltrove.Firebase.IFirebaseService), true)]
    [InlineData(typeof(Maltrove.Firebase.IFirebaseRemoteConfigService), true)]
    [InlineData(typeof(Maltrove.Firebase.IFirebaseCrashlyticsService), true)]
    [InlineData(typeof(Maltrove.Consent.IConsentService), false)]
    [InlineData(typeof(Maltrove.AdvertisingId.IAdvertisingIdService), false)]
    [InlineData(typeof(IApplicationMetadataService), false)]
    public void ServiceContracts_SayWhetherTheirFailureFailsTheStart(Type contract, bool failsStart)
    {
        var mark = (ServiceInitializationConfigurationAttribute?)Attribute.GetCustomAttribute(contract, typeof(ServiceInitializationConfigurationAttribute), false);

        // A contract without the attribute gives a null mark, and null compared with true is
        // false, so it counts as one that does not fail the start.
        Assert.Equal(failsStart, mark?.FailCoreInitializationOnServiceInitializationFail == true);
    }

    [Fact]
    public void ServiceReportingOnAWorkerThread_IsResumedOnTheMainThread()
    {
        Configure(("testFirst", typeof(First)), ("testSecond", typeof(SecondOnWorker)), ("testThird", typeof(ThirdAfterSecond)));

        Start();
        // The callback comes from a pool thread, so Start can return before the result is there.
        // The host is stepped on each poll until the result arrives.
        WaitUntil(() =>
        {
            host.Step();
            return results.Count > 0;
        });

        Assert.Equal([true], results);
        // SecondOnWorker is not a JournalService and leaves no line; the line from
        // ThirdAfterSecond, which starts after it, shows the thread on which the sequence resumed.
        Assert.Equal(["start First", "start ThirdAfterSecond", "on the main thread", "start PlainService"], Journal);
    }

    [Fact]
    public void GetService_AnswersACreatedServiceBeforeItsStartEnds()
    {
        Configure(("testSecond", typeof(SecondPending)));
        Assert.Null(Core.GetService<ITestSecond>());

        // SecondPending only stores its callback, so this returns with the core still initializing
        // and the service created but not initialized.
        Start();
        var pending = Core.GetService<SecondPending>();

        Assert.NotNull(pending);
        Assert.False(pending.IsInitialized);
        Assert.True(Core.IsInitializing);

        // Neither call disturbs the open start. The second Initialize adds no result of its own,
        // so one true is expected after the release, and Deinitialize runs its callback at once
        // but only logs that it cannot begin.
        Start();
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Assert.True(stopped);
        Assert.Contains(host.Log.Entries, e => e.Message == "Cannot start deinitialization process until Core is initialized.");
        Assert.Empty(results);

        pending.Release(true);

        Assert.Equal([true], results);
        Assert.True(Core.IsInitialized);
        Assert.Same(pending, Core.GetService<ITestSecond>());
    }

    [Fact]
    public void FirstTouch_StartsTheCoreByItself_AndItsEventSystemIsTheOnlyOne()
    {
        // Without the servicesFacade section nothing turns the automatic start off, so reading
        // Core.IsInitialized below starts the core and already answers true.
        Pack("{\"inputConfig\":{\"createEventSystem\":true}}");

        Assert.True(Core.IsInitialized);
        var system = EventSystem.Current;

        Assert.NotNull(system);
        Assert.Equal("Event System", system.GameObject.Name);
        Assert.Same(system, Core.Input!.EventSystem);
        Assert.Contains(host.Log.Entries, e => e.Message == "'Core' initialization finished with success.");
    }

    [Fact]
    public void InputService_UsesAnActiveEventSystem_InsteadOfMakingOne()
    {
        Pack("{\"inputConfig\":{\"createEventSystem\":true}}");
        // Has to exist before Core is touched on the next statement, since that is when the input
        // service looks for an active event system.
        var own = new GameObject("UI Events").AddComponent<EventSystem>();

        Assert.True(Core.IsInitialized);

        Assert.Same(own, Core.Input!.EventSystem);
        Assert.Same(own, EventSystem.Current);
    }

    private static string Name(Type type) => ReflectionUtility.GetCatalogueName(type);

    /// <summary>
    /// Builds a configuration that waits for Start and makes no event system. A pair such as
    /// ("testFirst", typeof(First)) becomes one property with the key testFirst and the catalogue
    /// name of First as its value. Keys and names are inserted without escaping, so they must not
    /// contain quotes or backslashes.
    /// </summary>
    private static void Configure(params (string Key, Type Type)[] services) =>
        Pack("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{"
            + string.Join(",", services.Select(static s => $"\"{s.Key}\":\"{Name(s.Type)}\""))
            + "}},\"inputConfig\":{\"createEventSystem\":false}}");

    private void Start()
    {
        // Subscribes only while no event or result has come in, so that a start following a
        // finished one is not counted twice.
        if (failedEvents + succeededEvents == 0 && results.Count == 0)
        {
            Core.InitializationFailed += () => failedEvents++;
            Core.InitializationSucceeded += () => succeededEvents++;
        }

        Core.Initialize(results.Add);
    }
}
