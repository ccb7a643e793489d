namespace Maltrove.FilteredLogger.Config;

/// <summary>A rule for the messages of one dotted category: the severities and the least priority that pass.</summary>
public sealed class CategoryConfig
{
    public string category = "";

    public Severity logTypeFilter = (Severity)int.MaxValue;

    public uint minimumPriority;

    /// <summary>Kept for the settings editor; no effect at run time.</summary>
    public bool readOnlyCategory;

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None) | (logWarning ? Severity.Warning : Severity.None) | (logError ? Severity.Error : Severity.None);

    public static Severity EvaluateSeverityFilter(bool[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        return EvaluateSeverityFilter(states.Length > 0 && states[0], states.Length > 1 && states[1], states.Length > 2 && states[2]);
    }
}
