using Maltrove.Config;
using Maltrove.Initialization;
using Maltrove.Utility;

namespace Maltrove.Firebase;

/// <summary>
/// The core's remote handler: fetches the remote configuration once per start and applies the text under
/// "core_firebaseRemoteConfig/coreDiffKey" as a stored core patch. Waiting, the core starts its services once the
/// patch is in, the fetch failed, or the section's <c>waitTimeLimit</c> has passed (a later patch then changes the
/// running configuration); otherwise the fetch starts when the core has started.
/// </summary>
/// <remarks>Main thread: the remote implementation reports there.</remarks>
public sealed class FirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    public const string EmptyKeyText = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";

    private readonly IFirebase firebase = FirebaseWrapper.Firebase;
    private readonly IFirebaseRemoteConfig remoteConfig = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
    private string coreDiffKey = "";
    private Action? configDownloadedCallback;
    private Action? cancelTimeLimit;
    private bool fetching;

    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        this.configDownloadedCallback = configDownloadedCallback;
        fetching = false;
        var config = Core.Config.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)!;
        var facade = Core.Config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey)!;
        coreDiffKey = config.coreDiffKey ?? "";
        if (string.IsNullOrEmpty(coreDiffKey))
        {
            // Waiting on a key that names nothing would keep the core from ever starting.
            if (facade.waitForRemoteConfig)
            {
                Log.Error(EmptyKeyText);
            }
            else
            {
                Log.Warning(EmptyKeyText);
            }

            Complete();
            return;
        }

        if (facade.waitForRemoteConfig)
        {
            Log.Info("Waiting for config.");
            cancelTimeLimit = RealtimeCalls.After(config.waitTimeLimit, OnTimeLimit);
            firebase.Initialize();
            if (remoteConfig.IsRemoteConfigInitialized)
            {
                Fetch();
                return;
            }

            remoteConfig.FirebaseRemoteConfigInitializedSuccessful += Fetch;
            remoteConfig.Initialize();
        }
        else if (Core.IsInitialized)
        {
            Fetch();
        }
        else
        {
            Core.InitializationSucceeded += Fetch;
        }
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= Fetch;
        remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        StopListening();
        StopTimeLimit();
        configDownloadedCallback = null;
        callback?.Invoke();
    }

    private void Fetch()
    {
        Core.InitializationSucceeded -= Fetch;
        remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        if (fetching)
        {
            return;
        }

        fetching = true;
        remoteConfig.RemoteConfigLoadingSucceeded += OnSucceeded;
        remoteConfig.RemoteConfigLoadingFailed += OnFailed;
        Log.Info("Fetching remote config.");
        try
        {
            remoteConfig.FetchRemoteConfig();
        }
#pragma warning disable CA1031 // a wrapper that cannot be reached is a failed fetch: the start goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("Fetching Firebase Remote Config could not start: {0}", e.Message);
            OnFailed();
        }
    }

    private void OnSucceeded(IReadOnlyDictionary<string, string> config)
    {
        StopListening();
        if (config.TryGetValue(coreDiffKey, out var diff))
        {
            if (Apply(diff))
            {
                Log.Info("Core Config patched with remote diff from Firebase Remote Config.");
            }
        }
        else
        {
            Log.Warning("Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: " + coreDiffKey);
        }

        Complete();
    }

    private void OnFailed()
    {
        StopListening();
        Log.Error("Downloading Firebase Remote Config failed.");
        Complete();
    }

    // A diff that cannot be applied is logged and the core goes on with the configuration it has.
    private static bool Apply(string diff)
    {
        if (string.IsNullOrEmpty(diff))
        {
            return true;
        }

        try
        {
            ConfigTools.ApplyPatch(diff, permanent: true);
            return true;
        }
#pragma warning disable CA1031 // a bad remote value must not stop the core's start
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("Cannot apply remote diff from Firebase Remote Config: {0}", e.Message);
            return false;
        }
    }

    private void OnTimeLimit()
    {
        cancelTimeLimit = null;
        if (configDownloadedCallback is not null)
        {
            Log.Warning("Firebase Remote Config did not answer in time. Core starts with its local config; a later remote diff applies when it arrives.");
            Complete();
        }
    }

    private void StopListening()
    {
        remoteConfig.RemoteConfigLoadingSucceeded -= OnSucceeded;
        remoteConfig.RemoteConfigLoadingFailed -= OnFailed;
    }

    private void StopTimeLimit()
    {
        cancelTimeLimit?.Invoke();
        cancelTimeLimit = null;
    }

    // The core's callback runs once: at the answer, or at the time limit, whichever comes first.
    private void Complete()
    {
        StopTimeLimit();
        var callback = configDownloadedCallback;
        configDownloadedCallback = null;
        callback?.Invoke();
    }
}
