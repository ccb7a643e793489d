namespace Engine;

/// <summary>The game program's entry: reads the command line, checks its paths and runs the window or a headless host.</summary>
public static class HostProgram
{
    /// <summary>Runs the program; the <see cref="HostExitCode"/> to exit with.</summary>
    public static int Run(IReadOnlyList<string> args, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(setup);
        var scenes = setup.SceneNames;
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args, scenes);
        }
        catch (ArgumentException e)
        {
            HostConsole.Error(e.Message);
            HostConsole.Error("Run with --help to see the options.");
            return HostExitCode.BadCommandLine;
        }

        if (options.Help)
        {
            HostConsole.Out(HostOptions.HelpText(setup.AppName, scenes));
            return HostExitCode.Done;
        }

        if (HostPaths.Check(options, options.Folders(setup.AppName)) is { } problem)
        {
            HostConsole.Error(problem);
            return HostExitCode.BadPath;
        }

        return options.Headless ? HeadlessHost.Run(options, setup) : WindowHost.Run(options, setup);
    }
}
