namespace Coaster.Tests;

/// <summary>Tests that open a real window, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
