namespace Engine;

/// <summary>Messages of the program before (or without) an engine log: usage and start-up errors.</summary>
public static class HostConsole
{
#pragma warning disable RS0030 // the command line talks to its user before any engine log exists
    public static void Error(string message) => Console.Error.WriteLine(message);

    public static void Out(string message) => Console.Out.WriteLine(message);
#pragma warning restore RS0030
}
