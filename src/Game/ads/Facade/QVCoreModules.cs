namespace Tavrin.HyperCasual;

/// <summary>
/// The SDK modules this build carries, each as "version/channel", then the app's bundle version, product name and
/// identifier. Written as crash-report keys when the core starts; the attribution provider reads module versions.
/// </summary>
public static class QVCoreModules
{
    /// <summary>The rows in their fixed order.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Modules { get; } =
    [
        new("Core", "5.12.0/release"),
        new("Core.Consent", "5.12.0/release"),
        new("Core.Firebase", "5.12.0/release"),
        new("Core.RemoteConfig", "5.12.0/release"),
        new("Core.AdvertisingId", "5.12.0/release"),
        new("Core.Assets", "5.12.0/release"),
        new("Core.Metadata", "5.12.0/release"),
        new("CrossPromo", "6.4.2/release"),
        new("CrossPromo.Ombrik", "6.4.2/release"),
        new("Advertisements", "7.3.0/release"),
        new("IAP.Core", "2.1.0/release"),
        new("IAP.GooglePlay", "2.1.0/release"),
        new("Mediation", "8.1.0/release"),
        new("Attribution", "6.12.0/release"),
        new("AppEvents", "17.0.0/release"),
        new("Bundle Version", "1.2"),
        new("Product Name", "Veldrun"),
        new("Application Identifier", "com.kq.veldrun"),
    ];

    /// <summary>A module's version: its text up to the first "/", or "" when it is not listed.</summary>
    public static string VersionOf(string module)
    {
        foreach (var (name, text) in Modules)
        {
            if (name == module)
            {
                var slash = text.IndexOf('/', StringComparison.Ordinal);
                return slash < 0 ? text : text[..slash];
            }
        }

        return "";
    }
}
