/*
 * Forwards to the scene registry of whichever engine is current at the call, and keeps no state of
 * its own.
 */
namespace Engine;

/// <summary>The scenes of the engine current on the calling thread.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameEngine.RequireCurrent().Scenes.ActiveScene;

    public static void LoadScene(string name) => GameEngine.RequireCurrent().Scenes.Load(name);

    public static void RegisterScene(string name, Action<Scene> builder) => GameEngine.RequireCurrent().Scenes.Register(name, builder);

    public static event Action<Scene>? SceneLoaded
    {
        // The handler joins the current engine's registry, so removing it needs that same engine
        // current.
        add => GameEngine.RequireCurrent().Scenes.SceneLoaded += value;
        remove => GameEngine.RequireCurrent().Scenes.SceneLoaded -= value;
    }
}
