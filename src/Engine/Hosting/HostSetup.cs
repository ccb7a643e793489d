namespace Engine;

/// <summary>What the program gives a host: scene registration and the scene to start in.</summary>
public sealed class HostSetup
{
    public required Action<GameEngine> RegisterScenes { get; init; }

    public required string DefaultScene { get; init; }

    public string Title { get; init; } = "Coaster";

    public string AppName { get; init; } = "Coaster";
}
