using Platform.Android;

namespace Maltrove.Firebase;

/// <summary>The analytics wrapper's listener; the id arrives on the wrapper's thread and is handed on.</summary>
public sealed class AndroidFirebaseNativeProxy(Action<string> received) : AndroidJavaProxy("com.tavrin.sdk.firebase.core.AnalyticsListener")
{
    public void AppInstanceIdReceived(string id) => received(id ?? "");
}
