using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Output;
using Maltrove.Utility;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>The logger settings of one kind of build: the output class, the severities it takes, category autogeneration.</summary>
public sealed class BuildFilterSettings
{
    public string outputType = ReflectionUtility.GetCatalogueName(typeof(EngineConsoleOutput));

    public Severity typeFilter = (Severity)int.MaxValue;

    public bool autogenerateCategories = true;

    /// <summary>The output class named by <see cref="outputType"/>, former names included; the engine console when it names none.</summary>
    public Type OutputType =>
        ReflectionUtility.GetTypeIncludingFormerNames(outputType) is { } type && typeof(ILoggerOutput).IsAssignableFrom(type)
            ? type
            : typeof(EngineConsoleOutput);
}
