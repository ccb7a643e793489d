using Engine;
using Maltrove.Utility;
using Platform.Android;
using Platform.WebServices;

namespace Coaster.Sdk;

/// <summary>
/// Gives the SDK core what the app's build would: the packed "Core/config", the build's hash of it, the folders, and
/// the load hooks that start the loopback web-services host and then the core once one of <see cref="CoreScenes"/> has loaded.
/// </summary>
public static class CoreStartup
{
    public const string ConfigResourceName = "Core/config";

    /// <summary>The scenes that start the SDK core when loaded; the development scenes of the framework do not.</summary>
    public static readonly IReadOnlyList<string> CoreScenes = [Content.SdkScene.Name];

    public static string ConfigText { get; } = ReadConfigText();

    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        engine.Resources.Add(ConfigResourceName, TextAsset.Create(ConfigText));
        FacadeStartup.Install(engine);
        ReflectionUtility.RegisterAssembly(typeof(CoreStartup).Assembly);
        Maltrove.Utility.Application.CacheRuntimeValues();
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!CoreScenes.Contains(scene.Name))
        {
            return;
        }

        ThreadUtility.SetMainThreadId();

        // The outside services' stand-in runs before the core, on the bridge's network switch.
        var engine = GameEngine.RequireCurrent();
        var host = WebServicesHost.Of(engine) ?? WebServicesHost.StartFor(engine, AndroidBridge.Current.Profile);
        host.Files.Add(Content.CachedPicture.FileName, Content.CachedPicture.Picture());

        // The first touch reads the configuration and starts the core when it says so.
        _ = Core.IsInitialized;
    }

    private static string ReadConfigText()
    {
        using var stream = typeof(CoreStartup).Assembly.GetManifestResourceStream("Core/config.json")
            ?? throw new InvalidOperationException("The program carries no Core/config.json.");
        using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false));
        return reader.ReadToEnd();
    }
}
