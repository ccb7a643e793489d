using Engine;

namespace Tolm.Core;

/// <summary>
/// What happens to a stored record that cannot be read: its text is kept beside it under "&lt;key&gt;.backup", since
/// the next save replaces the record, and one error says what was read instead.
/// </summary>
internal static class UnreadableRecord
{
    public const string BackupSuffix = ".backup";

    /// <summary>
    /// Keeps <paramref name="text"/> under the backup key and logs the error. An empty text keeps nothing, so an older
    /// backup stays.
    /// </summary>
    /// <param name="store">The store the record was read from, the first part of its stored key.</param>
    /// <param name="key">The record's key; the backup goes under it with <see cref="BackupSuffix"/>.</param>
    /// <param name="record">How the log names the record, e.g. its key and owner.</param>
    /// <param name="text">The text that could not be read.</param>
    /// <param name="problem">What was wrong with it, as the error's middle part.</param>
    /// <param name="instead">What the game uses in its place, as a sentence.</param>
    /// <param name="context">The object the error is logged against.</param>
    public static void Keep(string? store, string key, string record, string text, string problem, string instead, EngineObject? context)
    {
        var backup = key + BackupSuffix;
        string kept;
        if (string.IsNullOrEmpty(text))
        {
            kept = "there is no text to keep under \"" + Database.RecordKey(store, backup) + "\"";
        }
        else
        {
            Database.Write<string>(store, backup, text);
            kept = "the unreadable text is kept under \"" + Database.RecordKey(store, backup) + "\"";
        }

        Debug.LogError("The saved record " + record + " could not be loaded: " + problem + ". " + instead + "; " + kept + ".", context);
    }
}
