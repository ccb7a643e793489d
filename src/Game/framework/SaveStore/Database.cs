using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>
/// The key-value save store every persistent record of the framework goes through: one text per record under
/// "&lt;store&gt;.&lt;key&gt;" in the engine's preference store.
/// </summary>
/// <remarks>
/// Main thread only. Nothing is cached: each read converts the stored text anew, each write replaces it at once.
/// The preference store is saved by the engine: the changes of a frame at its end, and on pause, focus loss and quit.
/// JSON nodes are written in the compact form; plain records through <see cref="RecordSerializer"/>; numbers stored by
/// themselves in the invariant culture, so a record written under one culture reads the same under another.
/// </remarks>
public partial class Database : SafeInstancedManager<Database>
{
    // The default text by which a missing record is told from an empty one; no record the game writes can hold it.
    private const string NoRecord = "\0no record";

    public static T Read<T>(string? store, string? key, string defaultValue = "") => instance._Read<T>(store, key, defaultValue);

    /// <summary>Reads as <see cref="Read{T}"/>, then calls back before returning. A failed read throws and never calls back.</summary>
    public static void ReadAsync<T>(string? store, string? key, Action<bool, T>? callback, string defaultValue = "") =>
        instance._ReadAsync(store, key, callback, defaultValue);

    public static void Write<T>(string? store, string? key, T value) => instance._Write(store, key, value);

    /// <summary>Writes as <see cref="Write{T}"/>, then calls back with (true, "success") before returning.</summary>
    public static void WriteAsync<T>(string? store, string? key, T value, Action<bool, string>? callback = null) =>
        instance._WriteAsync(store, key, value, callback);

    /// <summary>The preference key of a record: both parts joined as they stand, nothing escaped.</summary>
    public static string RecordKey(string? store, string? key) => (store ?? "") + "." + (key ?? "");

    /// <summary>
    /// The stored text of a record, read through <see cref="Read{T}"/>, told apart from a missing record: null when
    /// there is none, "" when it is empty.
    /// </summary>
    internal static string? ReadStoredText(string? store, string? key)
    {
        var text = Read<string>(store, key, NoRecord);
        return text == NoRecord ? null : text ?? "";
    }

    public virtual void _ReadAsync<T>(string? store, string? key, Action<bool, T>? callback, string defaultValue = "")
    {
        var value = _Read<T>(store, key, defaultValue);
        callback?.Invoke(true, value);
    }

    /// <summary>
    /// The record's value; a missing record reads as <paramref name="defaultValue"/>, and an empty text as the
    /// default of T. Bad text raises the conversion's or the JSON reader's error.
    /// </summary>
    public virtual T _Read<T>(string? store, string? key, string defaultValue = "")
    {
        // A record kept as an integer by the preference store reads as its digits, not as a missing one.
        var recordKey = RecordKey(store, key);
        var text = Prefs.GetText(recordKey) ?? defaultValue;
        if (string.IsNullOrEmpty(text))
        {
            return default!;
        }

        if (IsJsonNodeType<T>())
        {
            var node = JSONNode.Parse(text);
            return node is T typed
                ? typed
                : throw new InvalidCastException($"The record \"{recordKey}\" holds a JSON {node.Kind}, not a {typeof(T).Name}.");
        }

        if (IsPlainRecordType<T>())
        {
            return RecordSerializer.FromJson<T>(text);
        }

        return StoredText.Parse<T>(text, CultureInfo.InvariantCulture);
    }

    public virtual void _WriteAsync<T>(string? store, string? key, T value, Action<bool, string>? callback)
    {
        _Write(store, key, value);
        callback?.Invoke(true, "success");
    }

    public virtual void _Write<T>(string? store, string? key, T value)
    {
        string text;
        if (IsJsonNodeType<T>())
        {
            if (value is not JSONNode node)
            {
                throw new ArgumentNullException(nameof(value), $"Cannot write nothing as a JSON record under \"{RecordKey(store, key)}\".");
            }

            text = node.ToString();
        }
        else if (IsPlainRecordType<T>())
        {
            text = RecordSerializer.ToJson(value);
        }
        else
        {
            text = StoredText.Format(value, CultureInfo.InvariantCulture);
        }

        Prefs.SetString(RecordKey(store, key), text);
    }

    // The kind comes from the T the caller names, not from the value: a node read as T = JSONNode is always parsed.
    private static bool IsJsonNodeType<T>() =>
        typeof(T) == typeof(JSONNode) || typeof(T) == typeof(JSONObject) || typeof(T) == typeof(JSONArray);

    private static bool IsPlainRecordType<T>() => !typeof(T).IsValueType && typeof(T) != typeof(string);
}
