using SQLitePCL;

namespace Engine;

/// <summary>The preference store's write statements, prepared once per open file.</summary>
internal sealed record SaveStatements(
    sqlite3_stmt Begin,
    sqlite3_stmt Commit,
    sqlite3_stmt Rollback,
    sqlite3_stmt Clear,
    sqlite3_stmt Upsert,
    sqlite3_stmt Delete) : IDisposable
{
    public void Dispose()
    {
        foreach (var statement in new[] { Begin, Commit, Rollback, Clear, Upsert, Delete })
        {
            statement.Dispose();
        }
    }
}
