using Engine;
using Platform.Android;
using Platform.StandIns;
using Tavrin.HyperCasual;

namespace Coaster.Sdk;

/// <summary>Gives the SDK facade what the app's build would: the packed property list and the store's billing library.</summary>
public static class FacadeStartup
{
    /// <summary>
    /// Read once, when the type initialises, so a missing embedded list surfaces as a
    /// TypeInitializationException at first use.
    /// </summary>
    public static string PropertyListText { get; } = ReadPropertyList();

    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.Add(Pellum.ConfigurationResource, TextAsset.Create(PropertyListText));
        BillingLibraryStandIn.Install(AndroidBridge.Current);
    }

    private static string ReadPropertyList()
    {
        // The embedded name carries ".plist", while Install registers the text without it.
        using var stream = typeof(FacadeStartup).Assembly.GetManifestResourceStream(Pellum.ConfigurationResource + ".plist")
            ?? throw new InvalidOperationException("The program carries no " + Pellum.ConfigurationResource + ".plist.");
        using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false));
        return reader.ReadToEnd();
    }
}
