using Coaster.Content;
using Engine;

namespace Coaster;

/// <summary>
/// The game's program: a window by default, or headless (<c>--headless --frames N</c>); see <see cref="HostOptions.Usage"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            HostConsole.Error(e.Message);
            HostConsole.Error(HostOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            HostConsole.Out(HostOptions.Usage);
            return 0;
        }

        var setup = new HostSetup { RegisterScenes = SceneList.Register, DefaultScene = DemoScene.Name };
        return options.Headless ? HeadlessHost.Run(options, setup) : WindowHost.Run(options, setup);
    }
}
