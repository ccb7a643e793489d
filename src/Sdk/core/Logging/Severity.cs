namespace Maltrove.FilteredLogger;

/// <summary>Message severities as bit flags; a mask accepts the severities whose bits it has.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
