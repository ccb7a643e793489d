/*
 * Asks Android's package manager for a launch intent of the entry's bundle id and refuses the
 * entry when one comes back.
 */
using Platform.Android;

namespace Maltrove.CrossPromo;

/// <summary>Refuses entries whose promoted app is installed on the device.</summary>
/// <remarks>Any thread: the bridge answers package queries synchronously.</remarks>
public sealed class LocalAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        try
        {
            // Each wrapper is disposed on leaving the block, in reverse order, even when a later
            // call throws.
            using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            using var packageManager = activity.Call<AndroidJavaObject>("getPackageManager");
            using var launchIntent = packageManager.Call<AndroidJavaObject?>("getLaunchIntentForPackage", args.bundleId);
            // An installed app without a launchable activity also gives null, so its entry still
            // passes.
            return launchIntent is null;
        }
#pragma warning disable CA1031 // a failed query must not hide every ad
        catch (Exception)
#pragma warning restore CA1031
        {
            return true;
        }
    }
}
