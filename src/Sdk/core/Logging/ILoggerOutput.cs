using Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>Where accepted log lines go. Called on the logging thread; outputs write synchronously.</summary>
public interface ILoggerOutput
{
    void Log(object message, uint priority, Severity severity, EngineObject? context);

    void Log(object message, uint priority, Severity severity);
}
