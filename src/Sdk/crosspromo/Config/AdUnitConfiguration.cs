namespace Maltrove.CrossPromo;

/// <summary>The settings every ad unit has, nested in the "CrossPromo" section.</summary>
public abstract class AdUnitConfiguration
{
    /// <summary>The placement used when a caller names none.</summary>
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many entries of each placement queue are prefetched when the unit's list arrives.</summary>
    public int adsDownloadedInAdvance = 1;
}
