/*
 * Keeps accepted records, refused requests and device-to-user assignments in one SQLite database.
 * The constructor opens a single connection and creates the tables, and that connection serves
 * each later call until Dispose. The public instance methods take the same lock around their
 * database work, so calls from several threads run one after another. Reads copy their rows into a
 * list before releasing the lock, which lets callers go through the results without holding up
 * writers. Field is static and touches no database; it turns a JSON property into text for code
 * that reads stored bodies.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace WispCollector;

/// <summary>One stored request: its endpoint kind, when it arrived, and its body as it came.</summary>
public sealed record StoredRecord(long Id, string Kind, long ArrivedMs, string Body, string Signature);

/// <summary>
/// The service's SQLite storage: every accepted record whole with its arrival time, one row per
/// distinct body (a repeat of the same signed body is counted as a duplicate, not stored twice),
/// and the refused requests.
/// </summary>
public sealed class RecordStore : IDisposable
{
    /// <summary>
    /// Shared by all the instance methods; use it only while holding _lock, except in the
    /// constructor, where no other thread has the object yet.
    /// </summary>
    readonly SqliteConnection _db;
    readonly object _lock = new();

    public RecordStore(string path)
    {
        // With pooling off, disposing the connection really closes it and releases the database
        // file instead of keeping the handle in a pool.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        // IF NOT EXISTS makes this harmless on a database that already has the tables, but it also
        // means that a column added here won't appear in an existing file. The UNIQUE constraint
        // on signature is what the upsert in Add relies on.
        Exec("""
            CREATE TABLE IF NOT EXISTS records (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                kind TEXT NOT NULL,
                arrived_ms INTEGER NOT NULL,
                signature TEXT NOT NULL UNIQUE,
                body TEXT NOT NULL,
                duplicates INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS refused (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                arrived_ms INTEGER NOT NULL,
                path TEXT NOT NULL,
                reason TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (idfv TEXT PRIMARY KEY, user_id TEXT NOT NULL);
            """);
    }

    /// <summary>
    /// Takes no lock itself; it is called only from the constructor.
    /// </summary>
    void Exec(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Stores the record; false when the same body was stored before (then counted as a duplicate).</summary>
    public bool Add(string kind, string body, string signature)
    {
        lock (_lock)
        {
            using var insert = _db.CreateCommand();
            // A single statement inserts or counts the repeat, and RETURNING tells which happened:
            // a fresh row gives 0 from the column default, the first repeat gives 1, the next 2.
            // Only the signature decides what a repeat is; the row keeps its first kind, arrival
            // time and body.
            insert.CommandText = "INSERT INTO records(kind, arrived_ms, signature, body) VALUES($k, $t, $s, $b) ON CONFLICT(signature) DO UPDATE SET duplicates = duplicates + 1 RETURNING duplicates;";
            insert.Parameters.AddWithValue("$k", kind);
            insert.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            insert.Parameters.AddWithValue("$s", signature);
            insert.Parameters.AddWithValue("$b", body);
            var dup = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            return dup == 0;
        }
    }

    public void Refuse(string path, string reason)
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT INTO refused(arrived_ms, path, reason) VALUES($t, $p, $r);";
            cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$r", reason);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The device's user id and whether the device is new.</summary>
    public (string UserId, bool IsNew) UserOf(string idfv, Func<string> make)
    {
        // The lock spans lookup and insert, so two simultaneous calls for a new device can't both
        // miss and then collide on the primary key.
        lock (_lock)
        {
            using var find = _db.CreateCommand();
            find.CommandText = "SELECT user_id FROM devices WHERE idfv = $i;";
            find.Parameters.AddWithValue("$i", idfv);
            if (find.ExecuteScalar() is string known) return (known, false);
            // Runs only for an unknown device and while the lock is held, so a slow delegate
            // delays all other storage calls. If it throws, no row is written.
            var id = make();
            using var add = _db.CreateCommand();
            add.CommandText = "INSERT INTO devices(idfv, user_id) VALUES($i, $u);";
            add.Parameters.AddWithValue("$i", idfv);
            add.Parameters.AddWithValue("$u", id);
            add.ExecuteNonQuery();
            return (id, true);
        }
    }

    /// <summary>
    /// Returns records in insertion order, since id is autoincremented; a null kind selects all of
    /// them. The column order in both queries must match the reader indexes below.
    /// </summary>
    public List<StoredRecord> Records(string? kind = null)
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = kind == null
                ? "SELECT id, kind, arrived_ms, body, signature FROM records ORDER BY id;"
                : "SELECT id, kind, arrived_ms, body, signature FROM records WHERE kind = $k ORDER BY id;";
            if (kind != null) cmd.Parameters.AddWithValue("$k", kind);
            using var r = cmd.ExecuteReader();
            var list = new List<StoredRecord>();
            while (r.Read()) list.Add(new StoredRecord(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4)));
            return list;
        }
    }

    public long Duplicates()
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            // SUM over an empty table is NULL, so COALESCE turns it into 0. The total counts
            // repeats only, not the first arrivals.
            cmd.CommandText = "SELECT COALESCE(SUM(duplicates), 0) FROM records;";
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    public List<(string Path, string Reason)> Refused()
    {
        lock (_lock)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT path, reason FROM refused ORDER BY id;";
            using var r = cmd.ExecuteReader();
            var list = new List<(string, string)>();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
            return list;
        }
    }

    /// <summary>A field of a stored body as text ("" when absent).</summary>
    public static string Field(JsonElement body, string name) =>
        body.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => v.GetRawText(),
        } : "";

    public void Dispose()
    {
        // Waits for a running call to finish before closing the connection; the store can't be
        // used afterwards.
        lock (_lock) _db.Dispose();
    }
}
