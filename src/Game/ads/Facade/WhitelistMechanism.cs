using Engine;
using Platform.Android;

namespace Tavrin.HyperCasual;

/// <summary>Tells whether one of the social network's apps is installed on the phone.</summary>
/// <remarks>Main thread. <see cref="instance"/> is kept per engine.</remarks>
public class WhitelistMechanism : Behaviour
{
    /// <summary>The social network's apps, tested in this order.</summary>
    public static readonly IReadOnlyList<string> FacebookPackages = ["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.facebook.katana"];

    private static readonly EngineLocal<WhitelistMechanism?> current = new();

    public static WhitelistMechanism? instance
    {
        get => current.Value;
        internal set => current.Value = value;
    }

    /// <summary>Whether any of <see cref="FacebookPackages"/> has a launch intent; a failing bridge counts as none.</summary>
    public bool IsFbInstalled()
    {
        try
        {
            using var activity = AndroidBridge.Current.CurrentActivity();
            using var packages = activity.Call<AndroidJavaObject>("getPackageManager");
            foreach (var package in FacebookPackages)
            {
                using var launch = packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", package);
                if (launch is not null)
                {
                    return true;
                }
            }
        }
        catch (AndroidJavaException)
        {
            return false;
        }

        return false;
    }
}
