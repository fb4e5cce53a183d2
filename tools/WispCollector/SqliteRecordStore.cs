using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace WispCollector;

/// <summary>
/// The default store: one SQLite file, created when missing, on one connection that one request
/// at a time uses (SQLite has one writer at a time anyway).
/// </summary>
public sealed class SqliteRecordStore : RecordStore
{
    readonly SqliteConnection _db;
    readonly Lock _lock = new();

    public SqliteRecordStore(string path)
    {
        Description = "SQLite " + Path.GetFullPath(path);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        using (var wal = Command(_db, "PRAGMA journal_mode=WAL;")) wal.ExecuteNonQuery();
        using var schema = Command(_db, Schema("INTEGER PRIMARY KEY AUTOINCREMENT"));
        schema.ExecuteNonQuery();
    }

    public override string Description { get; }

    protected override T Run<T>(Func<DbConnection, T> work)
    {
        lock (_lock) return work(_db);
    }

    public override void Dispose()
    {
        lock (_lock) _db.Dispose();
    }
}
