namespace Engine;

/// <summary>The built-in resources of the engine current on the calling thread.</summary>
public static class Resources
{
    public static T? Load<T>(string name)
        where T : EngineObject => GameEngine.RequireCurrent().Resources.Load<T>(name);

    public static T[] LoadAll<T>()
        where T : EngineObject => GameEngine.RequireCurrent().Resources.LoadAll<T>();

    public static void Add(string name, EngineObject asset) => GameEngine.RequireCurrent().Resources.Add(name, asset);
}
