namespace Tolm.Core;

/// <summary>An entity whose stats combine its modules' stats (a character); its modules read the whole through it.</summary>
public interface ICombinedStatsOwner
{
    CombinedStatCollection combinedStats { get; }
}
