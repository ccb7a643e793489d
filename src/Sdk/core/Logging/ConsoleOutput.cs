using Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>The process's standard output, one line per message, the text alone; the context is ignored.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    private static readonly Lock Gate = new();

    /// <summary>Where lines go; standard output unless a host or test captures them.</summary>
#pragma warning disable RS0030 // this output is a console writer by design
    public TextWriter Writer { get; set; } = Console.Out;
#pragma warning restore RS0030

    public void Log(object message, uint priority, Severity severity, EngineObject? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        if (severity is not (Severity.Info or Severity.Warning or Severity.Error))
        {
            return;
        }

        lock (Gate)
        {
            Writer.WriteLine(message?.ToString());
        }
    }
}
