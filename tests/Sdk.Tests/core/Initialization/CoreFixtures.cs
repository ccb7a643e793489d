using Engine;
using Maltrove;
using Maltrove.Utility;

#pragma warning disable CS0618 // The obsolete contract is what the fixtures test.

namespace Sdk.Tests.core.Initialization;

/// <summary>What the fixture services did, in order, on the main thread of the test's engine.</summary>
public static class CoreJournal
{
    private static readonly EngineLocal<List<string>> Entries = new(static () => []);
    private static readonly EngineLocal<int[]> Attempts = new(static () => [0]);

    public static List<string> Lines => Entries.Value;


    public static void Add(string line) => Entries.Value.Add(line);

    /// <summary>Counts the starts of a service that fails its first one.</summary>
    public static int NextAttempt() => ++Attempts.Value[0];
}

[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "testFirst", "")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ITestFirst : ICoreService
{
}

[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "testSecond", "")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ITestSecond : ICoreService
{
}

[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "testThird", "")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface ITestThird : ICoreService
{
}

/// <summary>The contract of services that tests register themselves; the core never makes one.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "neverConfigured", "")]
public interface INeverConfigured : ICoreService
{
}

[Obsolete("An older contract that newer services still implement.")]
public interface IOldShared
{
}

[ServiceIdentifyingType]
public interface IPlainContract : ICoreService
{
}

public abstract class JournalService : CoreService
{
    protected override void Initialize() => CoreJournal.Add("start " + GetType().Name);

    protected override void Deinitialize() => CoreJournal.Add("stop " + GetType().Name);
}

/// <summary>In every core test: a service outside the basic ones, which starts after all of them.</summary>
[RequiredServices]
public sealed class PlainService : JournalService, IPlainContract
{
}

[RequiredServices]
public sealed class First : JournalService, ITestFirst
{
}

[RequiredServices]
public sealed class FirstShared : JournalService, ITestFirst, IOldShared
{
}

[RequiredServices(typeof(ITestSecond))]
public sealed class FirstInCycle : JournalService, ITestFirst
{
}

/// <summary>Declares no list, so it waits for every basic service, itself included.</summary>
public sealed class FirstUndeclared : JournalService, ITestFirst
{
}

[RequiredServices(typeof(ITestFirst))]
public sealed class SecondAfterFirst : JournalService, ITestSecond
{
}

[RequiredServices(typeof(ITestThird))]
public sealed class SecondNeedsThird : JournalService, ITestSecond
{
}

[RequiredServices(typeof(IOldShared))]
public sealed class SecondNeedsShared : JournalService, ITestSecond
{
}

[RequiredServices(typeof(ITestFirst))]
public sealed class SecondThrows : JournalService, ITestSecond
{
    public SecondThrows() => throw new InvalidOperationException("The service cannot be made.");
}

/// <summary>Fails its first start, succeeds after.</summary>
[RequiredServices(typeof(ITestFirst))]
public sealed class SecondFailsOnce : JournalService, ITestSecond
{
    private bool failed;

    public override bool IsInitialized => base.IsInitialized && !failed;

    protected override void Initialize()
    {
        base.Initialize();
        failed = CoreJournal.NextAttempt() == 1;
    }
}

[RequiredServices]
public sealed class SecondAlwaysFails : JournalService, ITestSecond
{
    public override bool IsInitialized => false;
}

/// <summary>Reports its start from a pool thread, as a native callback would.</summary>
[RequiredServices(typeof(ITestFirst))]
public sealed class SecondOnWorker : AsyncCoreService, ITestSecond
{
    protected override void Initialize(Action<bool> callback) => Task.Run(() => callback(true));

    protected override void Deinitialize(Action callback) => callback();
}

/// <summary>Holds its start open until the test releases it.</summary>
[RequiredServices]
public sealed class SecondPending : AsyncCoreService, ITestSecond
{
    private Action<bool>? pending;

    public void Release(bool result) => pending!(result);

    protected override void Initialize(Action<bool> callback) => pending = callback;

    protected override void Deinitialize(Action callback) => callback();
}

[RequiredServices]
public sealed class ThirdShared : JournalService, ITestThird, IOldShared
{
}

[RequiredServices(typeof(ITestSecond))]
public sealed class ThirdAfterSecond : JournalService, ITestThird
{
    protected override void Initialize()
    {
        base.Initialize();
        CoreJournal.Add(ThreadUtility.IsMainThread ? "on the main thread" : "on another thread");
    }
}

[RequiredServices]
public sealed class ThirdFails : JournalService, ITestThird
{
    public override bool IsInitialized => false;
}
