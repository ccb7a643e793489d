namespace Maltrove.CrossPromo;

/// <summary>What a filter is told of an entry.</summary>
public struct AdFilterArgs
{
    public string? bundleId;
    public string? numericId;
    public string? advertisingIdentifier;
    public string? idfv;
    public string? name;
}
