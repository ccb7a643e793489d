namespace Coaster.Tests.Content.Game;

/// <summary>Tests that count what a frame allocates on their thread, run alone so no engine beside them lands in the count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
