namespace Maltrove.FilteredLogger;

/// <summary>Message severities as bit flags; a mask accepts the severities whose bits it has.</summary>
[Flags]
#pragma warning disable CA1711 // the name is the SDK's own
public enum Severity
#pragma warning restore CA1711
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
