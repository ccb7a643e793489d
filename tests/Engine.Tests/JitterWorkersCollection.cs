namespace Engine.Tests;

/// <summary>
/// Tests that step on Jitter's worker threads run one at a time: the workers are one pool for the whole process, and
/// two worlds stepping on them at once do not get the results each gets alone.
/// </summary>
[CollectionDefinition(Name)]
public sealed class JitterWorkersCollection
{
    public const string Name = "Jitter workers";
}
