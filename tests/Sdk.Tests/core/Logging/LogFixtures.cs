/*
 * Gives the logger tests an output that records lines and a configuration that selects it.
 * TestOutputConfig names the output only by type and the logger supplies the object, so a test
 * gets it back through the Recording extension after adding the configuration.
 */
using Engine;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.FilteredLogger.Output;

namespace Sdk.Tests.core.Logging;

/// <summary>Keeps what reaches it, with the severity it came with.</summary>
internal sealed class RecordingOutput : ILoggerOutput
{
    /// <summary>
    /// Also serves as the lock for writing and reading.
    /// </summary>
    private readonly List<(Severity Severity, uint Priority, string Text, EngineObject? Context)> lines = [];

    public IReadOnlyList<(Severity Severity, uint Priority, string Text, EngineObject? Context)> Lines
    {
        get
        {
            lock (lines)
            {
                // Copied under the lock, so a caller can go through the result while other threads
                // go on logging.
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public void Log(object message, uint priority, Severity severity, EngineObject? context)
    {
        lock (lines)
        {
            lines.Add((severity, priority, message.ToString()!, context));
        }
    }

    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null);
}

internal sealed class TestOutputConfig(Severity mask, bool disableBuiltIn = true, Type? output = null, params CategoryConfig[] categories) : ILoggerOutputConfig
{
    /// <summary>
    /// No rules are reported as null, not as an empty list.
    /// </summary>
    public IReadOnlyList<CategoryConfig>? Categories => categories.Length == 0 ? null : categories;

    public Severity TypeFilter => mask;

    public Type OutputProviderType => output ?? typeof(RecordingOutput);

    public bool DisableBuiltInOutput => disableBuiltIn;

    /// <summary>"Category=Mask@Priority;..." with masks as Severity names joined by '|'.</summary>
    public static CategoryConfig[] Rules(string rules) =>
        rules.Length == 0
            ? []
            : rules.Split(';').Select(rule =>
            {
                // For "Sdk.Tests=All@5" the name is "Sdk.Tests" and the rest "All@5", which splits
                // into the mask "All" and the priority 5. Without '@' the minimum priority is 0; a
                // rule without '=' throws an index error.
                var (name, rest) = (rule.Split('=')[0], rule.Split('=')[1]);
                var parts = rest.Split('@');
                return new CategoryConfig
                {
                    category = name,
                    logTypeFilter = parts[0].Split('|').Aggregate(Severity.None, (m, s) => m | Enum.Parse<Severity>(s)),
                    minimumPriority = parts.Length > 1 ? uint.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
                };
            }).ToArray();
}

internal static class LoggerExtensions
{
    /// <summary>
    /// Finds the first recording output and throws if no added configuration uses one.
    /// </summary>
    public static RecordingOutput Recording(this Logger logger) =>
        (RecordingOutput)logger.OutputConfigurations.First(c => c.output is RecordingOutput).output;
}
