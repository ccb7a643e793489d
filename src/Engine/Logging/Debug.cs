namespace Engine;

/// <summary>
/// The engine log of the instance current on the calling thread. Safe from any thread;
/// without a current engine, lines go to the console.
/// </summary>
public static class Debug
{
    private static readonly ConsoleLogSink Fallback = new();

    public static void Log(object? message, EngineObject? context = null) => Write(LogLevel.Info, message?.ToString() ?? "Null", null, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message?.ToString() ?? "Null", null, context);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogLevel.Error, message?.ToString() ?? "Null", null, context);

    public static void LogException(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, EngineLog.ExceptionMessage(exception), exception, context);

    private static void Write(LogLevel level, string message, Exception? exception, EngineObject? context)
    {
        var engine = GameEngine.Current;
        if (engine is null)
        {
            Fallback.Write(new LogEntry(level, message, exception, context, 0));
            return;
        }

        engine.Log.Write(level, message, exception, context);
    }
}
