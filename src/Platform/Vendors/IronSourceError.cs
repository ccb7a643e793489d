namespace Platform.Vendors;

/// <summary>Why a load or show failed.</summary>
public sealed record IronSourceError(int code, string description);
