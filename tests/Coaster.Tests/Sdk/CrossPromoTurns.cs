using Maltrove.CrossPromo;
using Platform.Android;

namespace Coaster.Tests.Sdk;

/// <summary>What the cross-promotion turn tests set up and wait for.</summary>
internal static class CrossPromoTurns
{
    /// <summary>Has the remote-configuration stand-in serve <paramref name="json"/> from a file in <paramref name="folder"/>.</summary>
    public static void ServeRemote(string folder, string json)
    {
        var remote = Path.Combine(folder, "remote.json");
        File.WriteAllText(remote, json);
        AndroidBridge.Current.Profile.RemoteConfigPath = remote;
    }

    /// <summary>The cross-promotion service is up and has an ad ready for each unit.</summary>
    public static bool Ready(params AdUnit[] units) =>
        Core.GetService<CrossPromoService>() is { IsInitialized: true } service && units.All(service.IsAdAvailable);
}
