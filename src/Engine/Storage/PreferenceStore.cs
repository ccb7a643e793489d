using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The key-value preference store: strings and integers by key, held in memory and written to SQLite, each
/// <see cref="Save"/> in one transaction, so a crash never leaves a half-written store. The engine saves the changes
/// of every frame at its end, and on pause, focus loss and quit.
/// </summary>
/// <remarks>Main thread only, like the rest of the game's state.</remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Beside the store's own file: its rollback or write-ahead journal, which belongs with it.</summary>
    private static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>Where rows that cannot be read are kept, in the store's own file, for whoever looks into it.</summary>
    public const string SetAsideTable = "prefs_set_aside";

    // SQLite's result codes for a file that is damaged or no database at all.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly string connectionString;
    private static readonly byte[] EmptyText = [0];

    private readonly EngineLog? log;
    private SqliteConnection? connection;
    private SaveStatements? statements;
    private byte[] textBuffer = new byte[256];
    private bool cleared;

    /// <summary>Opens the store in <paramref name="folder"/>, creating it when missing.</summary>
    /// <param name="folder">The folder that holds "prefs.db".</param>
    /// <param name="log">Where a damaged store or a dropped row is reported; without it the report is lost.</param>
    /// <param name="utcNow">The time that names a damaged store when it is moved aside; by default the file's last write.</param>
    public PreferenceStore(string folder, EngineLog? log = null, Func<DateTime>? utcNow = null)
    {
        Directory.CreateDirectory(folder);
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString();
        try
        {
            ReadAll();
        }
        catch (Exception e) when (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } or InvalidDataException)
        {
            // A damaged file must not stop the game: keep it for inspection and start afresh. Other failures (a
            // store locked by another process, a folder without rights) say nothing about the file and are raised.
            // A single row that does not read is no damage to the file: it is set aside alone (ReadAll).
            CloseConnection();
            values.Clear();
            DamagedFilePath = MoveAside(utcNow?.Invoke() ?? File.GetLastWriteTimeUtc(FilePath));
            log?.Write(
                LogLevel.Error,
                $"The preference store \"{FilePath}\" is damaged ({e.Message}); it was moved to \"{DamagedFilePath}\" and the game starts with an empty store.",
                e);
            ReadAll();
        }
    }

    public string FilePath { get; }

    /// <summary>Where a damaged store found at opening was moved, or null when the store opened cleanly.</summary>
    public string? DamagedFilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => changed.Count > 0 || cleared;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is long l ? (int)l : defaultValue;

    /// <summary>The key's value as text whatever its kind (an integer in decimal), or null when the key is absent.</summary>
    public string? GetText(string key) => values.TryGetValue(key, out var v)
        ? v as string ?? ((long)v).ToString(CultureInfo.InvariantCulture)
        : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string same && same == value)
        {
            // The same value again: nothing to write (games re-store their state every frame).
            return;
        }

        values[key] = value;
        changed.Add(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old is long same)
        {
            if (same == value)
            {
                return;
            }

            // The box is this store's own: change it in place, so a counter stored every second allocates nothing.
            Unsafe.Unbox<long>(old) = value;
        }
        else
        {
            values[key] = (long)value;
        }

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

    /// <summary>Writes every change since the last save in one transaction; when it fails, the changes stay pending.</summary>
    /// <remarks>
    /// The engine saves at the end of every frame that changed something, so the write keeps its statements prepared
    /// and binds from reused buffers: a frame's save allocates nothing.
    /// </remarks>
    public void Save()
    {
        if (!HasUnsavedChanges)
        {
            return;
        }

        var db = Connection();
        var handle = db.Handle!;
        var sql = Statements(db);
        Span<char> digits = stackalloc char[20];
        Run(handle, sql.Begin);
        try
        {
            if (cleared)
            {
                Run(handle, sql.Clear);
            }

            foreach (var key in changed)
            {
                if (values.TryGetValue(key, out var value))
                {
                    BindText(handle, sql.Upsert, 1, key);
                    Check(handle, raw.sqlite3_bind_int64(sql.Upsert, 2, value is long ? 1 : 0));
                    if (value is long l)
                    {
                        l.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
                        BindText(handle, sql.Upsert, 3, digits[..length]);
                    }
                    else
                    {
                        BindText(handle, sql.Upsert, 3, (string)value);
                    }

                    Run(handle, sql.Upsert);
                }
                else
                {
                    BindText(handle, sql.Delete, 1, key);
                    Run(handle, sql.Delete);
                }
            }

            Run(handle, sql.Commit);
        }
        catch
        {
            // As a disposed transaction would: nothing of this save stays, and the changes stay pending.
            raw.sqlite3_reset(sql.Upsert);
            raw.sqlite3_reset(sql.Delete);
            raw.sqlite3_reset(sql.Commit);
            if (raw.sqlite3_get_autocommit(handle) == 0)
            {
                raw.sqlite3_step(sql.Rollback);
                raw.sqlite3_reset(sql.Rollback);
            }

            throw;
        }

        changed.Clear();
        cleared = false;
    }

    /// <summary>Saves what is pending and closes the file; a later save opens it again.</summary>
    public void Dispose()
    {
        try
        {
            Save();
        }
        finally
        {
            CloseConnection();
        }
    }

    private void ReadAll()
    {
        var db = Connection();
        using (var check = db.CreateCommand())
        {
            // Reading the rows alone can miss a garbled page that a later write would trip over.
            check.CommandText = "PRAGMA quick_check";
            var verdict = check.ExecuteScalar() as string;
            if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException("integrity check: " + verdict);
            }
        }

        using (var create = db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        RequireColumns(db);
        var unreadable = new List<(long RowId, string What)>();
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT rowid, key, kind, value FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetValue(1) as string;
                var kind = reader.GetValue(2);
                var value = reader.GetValue(3);
                if (Problem(key, kind, value) is { } problem)
                {
                    unreadable.Add((reader.GetInt64(0), Describe(key) + " " + problem));
                }
                else
                {
                    values[key!] = kind is 1L ? (long)int.Parse((string)value, NumberStyles.Integer, CultureInfo.InvariantCulture) : value;
                }
            }
        }

        if (unreadable.Count > 0)
        {
            SetAside(db, unreadable);
        }
    }

    /// <summary>Why a row cannot be read, or null when it can: a text key, kind 0 with text or kind 1 with a 32-bit integer.</summary>
    private static string? Problem(string? key, object kind, object value)
    {
        if (key is null)
        {
            return "has no text for a key";
        }

        var text = value as string;
        return kind switch
        {
            0L when text is not null => null,
            1L when text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) => null,
            1L when text is not null => "says integer, but its text " + Quote(text) + " is no 32-bit integer",
            0L or 1L => "holds no text but " + Shown(value),
            _ => "has the unknown kind " + Shown(kind),
        };
    }

    /// <summary>
    /// Moves unreadable rows, as they stand, into <see cref="SetAsideTable"/> in one transaction and logs each once:
    /// every other row still reads, and the next start finds them gone from the store.
    /// </summary>
    private void SetAside(SqliteConnection db, List<(long RowId, string What)> rows)
    {
        var kept = true;
        try
        {
            using var transaction = db.BeginTransaction();
            using (var create = db.CreateCommand())
            {
                create.Transaction = transaction;
                create.CommandText = $"CREATE TABLE IF NOT EXISTS {SetAsideTable} (key, kind, value, problem TEXT NOT NULL)";
                create.ExecuteNonQuery();
            }

            using var move = db.CreateCommand();
            move.Transaction = transaction;
            move.CommandText = $"INSERT INTO {SetAsideTable} (key, kind, value, problem) SELECT key, kind, value, $problem FROM prefs WHERE rowid = $row; DELETE FROM prefs WHERE rowid = $row";
            var row = move.Parameters.Add("$row", SqliteType.Integer);
            var problem = move.Parameters.Add("$problem", SqliteType.Text);
            foreach (var (rowId, what) in rows)
            {
                row.Value = rowId;
                problem.Value = what;
                move.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADatabase))
        {
            // A store that cannot be written now (read-only, locked) still reads; the rows stay where they are.
            kept = false;
        }

        foreach (var (_, what) in rows)
        {
            log?.Write(
                LogLevel.Error,
                $"A preference in \"{FilePath}\" cannot be read and was dropped alone: {what}. " +
                (kept ? $"The row is kept in the table \"{SetAsideTable}\" of that file." : "The row stays in the file, which cannot be written now."));
        }
    }

    /// <summary>A table of another shape than the store's is damage to the file, not to one row.</summary>
    private static void RequireColumns(SqliteConnection db)
    {
        using var info = db.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info('prefs')";
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var reader = info.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        foreach (var column in (string[])["key", "kind", "value"])
        {
            if (!columns.Contains(column))
            {
                throw new InvalidDataException($"the table \"prefs\" has no column \"{column}\"");
            }
        }
    }

    private static string Describe(string? key) => key is null ? "a row" : "the row " + Quote(key);

    // Long or odd texts are cut for the log; the row itself keeps all of it.
    private static string Quote(string text) => "\"" + (text.Length > 80 ? text[..80] + "..." : text) + "\"";

    private static string Shown(object value) => value switch
    {
        DBNull => "NULL",
        byte[] bytes => bytes.Length + " bytes",
        string text => Quote(text),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    private string MoveAside(DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(FilePath, target);
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(FilePath + suffix))
            {
                File.Move(FilePath + suffix, target + suffix, overwrite: true);
            }
        }

        return target;
    }

    private SqliteConnection Connection()
    {
        if (connection is not null)
        {
            return connection;
        }

        var opened = new SqliteConnection(connectionString);
        try
        {
            opened.Open();
            using var mode = opened.CreateCommand();
            // A write-ahead log survives a killed process without a sync on every commit, which frame-end saves need.
            mode.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL";
            mode.ExecuteNonQuery();
        }
        catch
        {
            opened.Dispose();
            throw;
        }

        connection = opened;
        return opened;
    }

    private SaveStatements Statements(SqliteConnection db)
    {
        if (statements is null)
        {
            var handle = db.Handle!;
            statements = new SaveStatements(
                Prepare(handle, "BEGIN"),
                Prepare(handle, "COMMIT"),
                Prepare(handle, "ROLLBACK"),
                Prepare(handle, "DELETE FROM prefs"),
                Prepare(handle, "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value"),
                Prepare(handle, "DELETE FROM prefs WHERE key = ?1"));
        }

        return statements;
    }

    private static sqlite3_stmt Prepare(sqlite3 handle, string text)
    {
        Check(handle, raw.sqlite3_prepare_v2(handle, text, out var statement));
        return statement;
    }

    /// <summary>Steps a statement to its end and makes it ready to run again.</summary>
    private static void Run(sqlite3 handle, sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(result, handle);
        }
    }

    private static void Check(sqlite3 handle, int result)
    {
        if (result != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(result, handle);
        }
    }

    /// <summary>Binds text as UTF-8 with its length (so a NUL inside stays), from a buffer kept between saves.</summary>
    private void BindText(sqlite3 handle, sqlite3_stmt statement, int index, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            // An empty span has no address, which SQLite would bind as NULL.
            Check(handle, raw.sqlite3_bind_text(statement, index, utf8z.FromSpan(EmptyText)));
            return;
        }

        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (textBuffer.Length < most)
        {
            textBuffer = new byte[Math.Max(most, textBuffer.Length * 2)];
        }

        var length = Encoding.UTF8.GetBytes(text, textBuffer);
        Check(handle, raw.sqlite3_bind_text(statement, index, textBuffer.AsSpan(0, length)));
    }

    private void CloseConnection()
    {
        statements?.Dispose();
        statements = null;
        connection?.Dispose();
        connection = null;
    }
}
