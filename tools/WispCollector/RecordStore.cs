using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace WispCollector;

/// <summary>One stored request: its endpoint kind, when it arrived, and its body as it came.</summary>
public sealed record StoredRecord(long Id, string Kind, long ArrivedMs, string Body, string Signature);

/// <summary>
/// Where the service keeps what arrives: every accepted record whole with its arrival time, one row per
/// distinct signed body (a repeat of the same signed body is counted as a duplicate, not stored twice),
/// the refused requests, and the user id given to each device. The stores share these rules and the
/// SQL below, every value bound as a parameter; a store only says how a connection is had and how its
/// id columns are spelled.
/// </summary>
public abstract class RecordStore : IDisposable
{
    /// <summary>Where the records are, for the page (never a password).</summary>
    public abstract string Description { get; }

    /// <summary>Runs one operation on a connection of the store's.</summary>
    protected abstract T Run<T>(Func<DbConnection, T> work);

    public abstract void Dispose();

    /// <summary>SQLite, or PostgreSQL when the options name a server.</summary>
    public static RecordStore Open(CollectorOptions options) =>
        string.IsNullOrEmpty(options.PostgresConnection)
            ? new SqliteRecordStore(options.DatabasePath)
            : new PostgresRecordStore(options.PostgresConnection);

    /// <summary>
    /// The tables, with the store's spelling of an identity key. The body is text, not a JSON type:
    /// it is kept byte for byte as signed, so its signature can be checked again later.
    /// </summary>
    protected static string Schema(string identityKey) => $"""
        CREATE TABLE IF NOT EXISTS records (
            id {identityKey},
            kind TEXT NOT NULL,
            arrived_ms BIGINT NOT NULL,
            signature TEXT NOT NULL UNIQUE,
            body TEXT NOT NULL,
            duplicates BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS refused (
            id {identityKey},
            arrived_ms BIGINT NOT NULL,
            path TEXT NOT NULL,
            reason TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS devices (idfv TEXT PRIMARY KEY, user_id TEXT NOT NULL);
        """;

    /// <summary>Stores the record; false when the same body was stored before (then counted as a duplicate).</summary>
    public bool Add(string kind, string body, string signature) => Run(c => Insert(c, kind, body, signature));

    /// <summary>
    /// As <see cref="Add"/>, for the service's requests: done when the record is stored (a store may
    /// gather records that arrive together into one commit), so a reply never runs ahead of it.
    /// </summary>
    public virtual Task<bool> AddAsync(string kind, string body, string signature) => Task.FromResult(Add(kind, body, signature));

    protected static bool Insert(DbConnection c, string kind, string body, string signature)
    {
        using var insert = InsertCommand(c, kind, body, signature);
        return IsNew(insert.ExecuteScalar());
    }

    /// <summary>The one statement that stores a record or counts its repeat; it gives the repeats counted so far.</summary>
    protected static DbCommand InsertCommand(DbConnection c, string kind, string body, string signature) => Command(c, """
        INSERT INTO records(kind, arrived_ms, signature, body) VALUES(@k, @t, @s, @b)
        ON CONFLICT(signature) DO UPDATE SET duplicates = records.duplicates + 1 RETURNING duplicates;
        """, ("@k", kind), ("@t", Now()), ("@s", signature), ("@b", body));

    protected static bool IsNew(object? duplicates) => Convert.ToInt64(duplicates, CultureInfo.InvariantCulture) == 0;

    public void Refuse(string path, string reason) => Run(c =>
    {
        using var cmd = Command(c, "INSERT INTO refused(arrived_ms, path, reason) VALUES(@t, @p, @r);", ("@t", Now()), ("@p", path), ("@r", reason));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The device's user id and whether the device is new. Two first requests of one device at once
    /// give it one id: the second finds the first one's row.
    /// </summary>
    public (string UserId, bool IsNew) UserOf(string idfv, Func<string> make) => Run(c =>
    {
        var key = DeviceKey(idfv);
        if (Known(c, key) is { } known) return (known, false);
        var id = make();
        using var add = Command(c, "INSERT INTO devices(idfv, user_id) VALUES(@i, @u) ON CONFLICT(idfv) DO NOTHING RETURNING user_id;", ("@i", key), ("@u", id));
        if (add.ExecuteScalar() is string made) return (made, true);
        return (Known(c, key) ?? id, false);
    });

    static string? Known(DbConnection c, string key)
    {
        using var find = Command(c, "SELECT user_id FROM devices WHERE idfv = @i;", ("@i", key));
        return find.ExecuteScalar() as string;
    }

    /// <summary>
    /// The device id as a key every store can hold: text that is not valid Unicode or holds a NUL
    /// (possible in a hostile body's escapes, and refused by PostgreSQL) is keyed by its hash.
    /// </summary>
    static string DeviceKey(string idfv)
    {
        bool clean = !idfv.Contains('\0');
        for (int i = 0; clean && i < idfv.Length; i++)
        {
            if (char.IsHighSurrogate(idfv[i]) && i + 1 < idfv.Length && char.IsLowSurrogate(idfv[i + 1])) i++;
            else if (char.IsSurrogate(idfv[i])) clean = false;
        }
        return clean ? idfv : "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.Unicode.GetBytes(idfv)));
    }

    public List<StoredRecord> Records(string? kind = null) => Run(c =>
    {
        using var cmd = kind == null
            ? Command(c, "SELECT id, kind, arrived_ms, body, signature FROM records ORDER BY id;")
            : Command(c, "SELECT id, kind, arrived_ms, body, signature FROM records WHERE kind = @k ORDER BY id;", ("@k", kind));
        using var r = cmd.ExecuteReader();
        var list = new List<StoredRecord>();
        while (r.Read()) list.Add(new StoredRecord(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4)));
        return list;
    });

    public long Duplicates() => Run(c =>
    {
        using var cmd = Command(c, "SELECT COALESCE(SUM(duplicates), 0) FROM records;");
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    public List<(string Path, string Reason)> Refused() => Run(c =>
    {
        using var cmd = Command(c, "SELECT path, reason FROM refused ORDER BY id;");
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    });

    /// <summary>A command with its values bound as parameters; SQL text never carries a value.</summary>
    protected static DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] values)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in values)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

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
}
