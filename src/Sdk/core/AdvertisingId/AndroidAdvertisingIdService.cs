/*
 * Starts the native lookup and returns without waiting; the answer comes later through the
 * listener proxy and OnMainThread, while an exception thrown here is turned into a Denied reading
 * by the base class.
 */
using Platform.Android;

namespace Maltrove.AdvertisingId;

/// <summary>Reads the identifier through the native reader "com.maltrove.gaid.GoogleAdvertisingId".</summary>
public sealed class AndroidAdvertisingIdService : AdvertisingIdService
{
    public const string NativeClassName = "com.maltrove.gaid.GoogleAdvertisingId";

    protected override void FetchAdvertisingIdInfo()
    {
        Log.InfoFormat("{0}::FetchAdvertisingIdInfo", GetType().Name);
        using var reader = new AndroidJavaClass(NativeClassName);
        reader.CallStatic("fetchAdvertisingIdInfo", new AndroidAdvertisingIdNativeProxy(OnMainThread()));
    }
}
