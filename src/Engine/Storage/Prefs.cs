namespace Engine;

/// <summary>The preference store of the engine current on the calling thread.</summary>
public static class Prefs
{
    private static PreferenceStore Store => GameEngine.RequireCurrent().Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The key's value as text whatever its kind (an integer in decimal), or null when the key is absent.</summary>
    public static string? GetText(string key) => Store.GetText(key);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
