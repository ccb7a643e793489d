/*
 * Turns a platform's callback-style identifier lookup into a task that concurrent callers share.
 * GetAdvertisingIdInfoAsync opens a reading, arms a time limit and calls the subclass's
 * FetchAdvertisingIdInfo. The platform's answer, an exception from the fetch and the time limit
 * all end in OnAdvertisingIdInfoReceived, which clears the pending state, updates the cached
 * status, raises ConsentStatusChanged and then completes the task. The fields have no lock, so
 * subclasses pass answers through OnMainThread.
 */
using Maltrove.Consent;
using Maltrove.Utility;

namespace Maltrove.AdvertisingId;

/// <summary>
/// The reading bookkeeping: one pending reading at a time, shared by every caller, and the status of the last reading.
/// A reading that carries an error, or none within the time limit, counts as unsupported and Denied.
/// </summary>
/// <remarks>Main thread: platform answers are handed over before <see cref="OnAdvertisingIdInfoReceived"/>.</remarks>
[RequiredServices]
[InitializeAfterServices(typeof(IComponentHostService))]
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    public const string TimedOutText = "The advertising identifier reading timed out.";

    private bool awaitingNativeResponse;
    private TaskCompletionSource<AdvertisingIdInfo>? taskCompletionSource;
    private AdvertisingIdInfo? cachedAdvertisingIdInfo;
    private Action? timeLimit;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Log.InfoFormat("{0}::GetAdvertisingIdInfo", GetType().Name);
        if (awaitingNativeResponse && taskCompletionSource is not null)
        {
            return taskCompletionSource.Task;
        }

        awaitingNativeResponse = true;
        // The local keeps the task reachable: a fetch that fails or answers at once clears the
        // field before the return below.
        var pending = new TaskCompletionSource<AdvertisingIdInfo>();
        taskCompletionSource = pending;
        StartTimeLimit();
        try
        {
            FetchAdvertisingIdInfo();
        }
#pragma warning disable CA1031 // a reader that cannot be reached is an unsupported reading, not a crash of the caller
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("{0}::FetchAdvertisingIdInfo failed: {1}", GetType().Name, e.Message);
            OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(false, "", ConsentStatus.Denied, e.Message));
        }

        return pending.Task;
    }

    public ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    protected abstract void FetchAdvertisingIdInfo();

    /// <summary>Completes the pending reading and raises the change when the status differs from the last one.</summary>
    public void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // An error overrides what the platform claimed: (true, "x", Granted, "failed") becomes
        // (false, "x", Denied, "failed"), with the Id kept.
        if (!string.IsNullOrEmpty(info.ErrorMessage))
        {
            info = info with { IsSupported = false, ConsentStatus = ConsentStatus.Denied };
        }

        // The identifier is personal data: the log line names the status only.
        Log.InfoFormat("{0}::OnAdvertisingIdInfoReceived AdvertisingIdInfo.ConsentStatus: {1}", GetType().Name, info.ConsentStatus);
        StopTimeLimit();
        // The pending state is cleared before subscribers and awaiters run, so a new reading
        // started from either gets its own task and not this finished one.
        var pending = taskCompletionSource;
        taskCompletionSource = null;
        awaitingNativeResponse = false;
        // The first reading counts as a change even when its status is Unknown. With an equal
        // status the older record stays, which is enough because only its status is read.
        if (cachedAdvertisingIdInfo is null || cachedAdvertisingIdInfo.ConsentStatus != info.ConsentStatus)
        {
            cachedAdvertisingIdInfo = info;
            RaiseChanged(info.ConsentStatus);
        }

        pending?.TrySetResult(info);
    }

    private void RaiseChanged(ConsentStatus status)
    {
        // Handlers are called one by one, so one that throws stops neither the rest nor the
        // completion of the task.
        foreach (var handler in ConsentStatusChanged?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<ConsentStatus>)handler)(status);
            }
#pragma warning disable CA1031 // a subscriber's failure stays with the subscriber
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.ErrorFormat("{0}: a ConsentStatusChanged subscriber failed: {1}", GetType().Name, e);
            }
        }
    }

    private void StartTimeLimit()
    {
        var host = Core.ComponentHost;
        var limit = Core.Config.GetDeserializedPropertyTree<AdvertisingIdConfigNode>(AdvertisingIdConfigNode.ConfigKey);
        // Without a component host or a config section no limit is armed, and the reading stays
        // pending until an answer comes.
        if (host is null || limit == null)
        {
            return;
        }

        // Captured so that this callback can end only the reading it was armed for, not a later
        // one.
        var reading = taskCompletionSource;
        timeLimit = () =>
        {
            timeLimit = null;
            if (ReferenceEquals(reading, taskCompletionSource))
            {
                OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(false, "", ConsentStatus.Denied, TimedOutText));
            }
        };
        host.InvokeAfterRealtime(timeLimit, limit.readingTimeLimit);
    }

    private void StopTimeLimit()
    {
        if (timeLimit is not null)
        {
            var host = Core.ComponentHost;
            // The same delegate instance that was scheduled is passed back to cancel it.
            var pending = timeLimit;
            timeLimit = null;
            if (host is not null)
            {
                host.CancelInvokeAfter(pending);
            }
        }
    }

    /// <summary>Hands a platform answer from any thread to this service's main thread.</summary>
    protected Action<AdvertisingIdInfo> OnMainThread()
    {
        // The engine is captured when the delegate is made, because the delegate itself may run on
        // a platform thread.
        var engine = Engine.GameEngine.Current;
        return info => ThreadUtility.ExecuteOnMainThread(engine, () => OnAdvertisingIdInfoReceived(info));
    }
}
