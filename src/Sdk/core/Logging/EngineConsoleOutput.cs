using Engine;

namespace Maltrove.FilteredLogger.Output;

/// <summary>The engine's log: errors, warnings and infos on their channels, the text unchanged; combined masks write nothing.</summary>
public sealed class EngineConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, EngineObject? context)
    {
        switch (severity)
        {
            case Severity.Error:
                Debug.LogError(message, context);
                break;
            case Severity.Warning:
                Debug.LogWarning(message, context);
                break;
            case Severity.Info:
                Debug.Log(message, context);
                break;
            default:
                break;
        }
    }

    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null);
}
