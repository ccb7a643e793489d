namespace Engine.Tests;

/// <summary>
/// Tests that count what a frame allocates on their thread run alone: work from tests running beside them (their
/// engines' queues, lazily grown shared tables) would otherwise land in the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
