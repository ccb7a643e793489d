namespace Engine;

/// <summary>What the program's exit code says about its run.</summary>
public static class HostExitCode
{
    /// <summary>The run ended normally.</summary>
    public const int Done = 0;

    /// <summary>An exception reached the log during the run.</summary>
    public const int Exception = 1;

    /// <summary>The command line was bad or named an unknown scene; nothing ran.</summary>
    public const int BadCommandLine = 2;

    /// <summary>The window could not be opened: there is no display.</summary>
    public const int NoDisplay = 3;

    /// <summary>A folder or file the command line names (or the default data folder) cannot be used.</summary>
    public const int BadPath = 4;

    /// <summary>The exit codes as the help text lists them.</summary>
    public const string Summary =
        "Exit codes: 0 done, 1 an exception reached the log, 2 a bad command line or unknown scene, 3 no display, " +
        "4 a data folder or screenshot path that cannot be written.";
}
