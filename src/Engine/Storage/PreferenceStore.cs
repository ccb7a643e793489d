using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The key-value preference store: strings and integers by key, held in memory and written by an explicit
/// <see cref="Save"/> to SQLite in one transaction, so a crash never leaves a half-written store.
/// </summary>
/// <remarks>Main thread only, like the rest of the game's state.</remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly string connectionString;
    private bool cleared;

    public PreferenceStore(string folder)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString();
        using var connection = Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            values[key] = reader.GetInt32(1) == 1 ? long.Parse(reader.GetString(2), System.Globalization.CultureInfo.InvariantCulture) : reader.GetString(2);
        }
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => changed.Count > 0 || cleared;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is long l ? (int)l : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
        changed.Add(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = (long)value;
        changed.Add(key);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        changed.Clear();
        cleared = true;
    }

    /// <summary>Writes every change since the last save in one transaction.</summary>
    public void Save()
    {
        if (!HasUnsavedChanges)
        {
            return;
        }

        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        if (cleared)
        {
            using var clear = connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM prefs";
            clear.ExecuteNonQuery();
        }

        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        var kindParam = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var valueParam = upsert.Parameters.Add("$value", SqliteType.Text);

        using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var key in changed)
        {
            if (values.TryGetValue(key, out var value))
            {
                keyParam.Value = key;
                kindParam.Value = value is long ? 1 : 0;
                valueParam.Value = value is long l ? l.ToString(System.Globalization.CultureInfo.InvariantCulture) : (string)value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }

        transaction.Commit();
        changed.Clear();
        cleared = false;
    }

    public void Dispose() => Save();

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }
}
