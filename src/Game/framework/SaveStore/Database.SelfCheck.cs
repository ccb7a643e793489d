using System.Globalization;
using Engine;

namespace Tolm.Core;

public partial class Database
{
    /// <summary>
    /// The store's self-check: writes text, numbers, a plain record and a JSON object under "atest", reads each back
    /// in every form and logs what it read. Nothing in the game calls it.
    /// </summary>
    public virtual void Test()
    {
        const string store = "atest";
        WriteAsync(store, "stringValue", "100", (_, _) => LogAllForms(store, "stringValue"));
        WriteAsync(store, "intValue", 100, (_, _) => LogAllForms(store, "intValue"));
        WriteAsync(store, "floatValue", 100f, (_, _) => LogAllForms(store, "floatValue"));
        WriteAsync(store, "doubleValue", 100d, (_, _) => LogAllForms(store, "doubleValue"));
        WriteAsync(store, "typeValue", new TestObject(), (_, _) =>
            ReadAsync<TestObject>(store, "typeValue", (_, value) => Debug.Log(Display("ASYNC typeValue as string = {0}", value.test))));
        var json = new JSONObject { ["hello"] = "world" };
        WriteAsync<JSONNode>(store, "jsonValue", json, (_, _) =>
            ReadAsync<JSONNode>(store, "jsonValue", (_, value) => Debug.Log("ASYNC jsonValue as string = " + value["hello"].Value)));
        LogAllForms(store, "missing value");
    }

    private static void LogAllForms(string store, string key)
    {
        ReadAsync<string>(store, key, (_, value) => Debug.Log("ASYNC " + key + " as string = " + value));
        ReadAsync<int>(store, key, (_, value) => Debug.Log(Display("ASYNC " + key + " as int = {0}", value)));
        ReadAsync<float>(store, key, (_, value) => Debug.Log(Display("ASYNC " + key + " as float = {0}", value)));
        ReadAsync<double>(store, key, (_, value) => Debug.Log(Display("ASYNC " + key + " as double = {0}", value)));
    }

    // Log lines are display text, so they keep the device's culture.
    private static string Display<T>(string format, T value) =>
        string.Format(CultureInfo.CurrentCulture, format, StoredText.Format(value, CultureInfo.CurrentCulture));

    /// <summary>The plain record of the self-check.</summary>
    public sealed class TestObject
    {
        public int test = 100;
    }
}
