using Engine;
using Maltrove.Utility;
using Platform.Android;

namespace Maltrove.Firebase;

/// <summary>The wrapper's listener: its messages arrive on the wrapper's thread and are handed to the main thread of <paramref name="engine"/>.</summary>
public sealed class AndroidFirebaseRemoteConfigNativeProxy(GameEngine? engine)
    : AndroidJavaProxy("com.maltrove.firebase.remoteconfig.FirebaseRemoteConfigListener")
{
    /// <summary>The implementation the messages report to; without one they are ignored.</summary>
    public AndroidFirebaseRemoteConfig? Handler { get; set; }

    public void InitializeSucceeded() => OnMainThread(static handler => handler.OnInitializeSucceeded());

    public void FetchSucceeded() => OnMainThread(static handler => handler.OnFetchSucceeded());

    public void FetchFailed() => OnMainThread(static handler => handler.OnFetchFailed());

    private void OnMainThread(Action<AndroidFirebaseRemoteConfig> report) =>
        ThreadUtility.ExecuteOnMainThread(engine, () =>
        {
            // Read on the main thread: a Deinitialize there may have detached the implementation meanwhile.
            if (Handler is { } handler)
            {
                report(handler);
            }
        });
}
