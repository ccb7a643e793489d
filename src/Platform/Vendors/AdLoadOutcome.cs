namespace Platform.Vendors;

/// <summary>What one ad load ends in.</summary>
public enum AdLoadOutcome
{
    Fill,
    NoFill,
    Failure,
}
