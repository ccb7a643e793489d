using Coaster.Content;
using Engine;

namespace Coaster;

/// <summary>The game's program: a window by default, or headless (<c>--headless --frames N</c>); <c>--help</c> lists the options.</summary>
public static class Program
{
    public const string AppName = "Coaster";

    public const string AppIdentifier = "com.tavrin.coaster";

    public static HostSetup Setup { get; } = new()
    {
        Scenes = SceneList.Scenes,
        DefaultScene = GameScene.Name,
        AppName = AppName,
        AppIdentifier = AppIdentifier,
        Prepare = Sdk.CoreStartup.Install,
    };

    public static int Main(string[] args) => HostProgram.Run(args, Setup);
}
