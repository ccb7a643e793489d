using Maltrove.FilteredLogger.Output;

namespace Maltrove.FilteredLogger.Config;

/// <summary>The built-in output: every severity to the engine console, no category rules.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories => null;

    public Severity TypeFilter => (Severity)int.MaxValue;

    public Type OutputProviderType => typeof(EngineConsoleOutput);

    public bool DisableBuiltInOutput => false;
}
