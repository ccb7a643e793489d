/*
 * Sends a fixed message with the given priority to Log.Warning for Severity.Warning, and to
 * Log.Error for every other severity.
 */
using Maltrove;
using Maltrove.FilteredLogger;

namespace Sdk.Tests.core.Logging.Sources;

internal static class PrioritySource
{
    public static void Write(Severity severity, uint priority)
    {
        switch (severity)
        {
            case Severity.Warning:
                Log.Warning("message", priority);
                break;
            default:
                Log.Error("message", priority);
                break;
        }
    }
}
