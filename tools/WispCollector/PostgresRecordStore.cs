using System.Data.Common;
using Npgsql;

namespace WispCollector;

/// <summary>
/// The store for a studio: a PostgreSQL database (the tables are made when missing), reached through
/// a pool of connections so requests are stored side by side.
/// </summary>
public sealed class PostgresRecordStore : RecordStore
{
    readonly NpgsqlDataSource _source;

    public PostgresRecordStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL {b.Host}{(b.Port != NpgsqlConnection.DefaultPort ? ":" + b.Port : "")}/{b.Database ?? b.Username}";
        _source = NpgsqlDataSource.Create(b);
        using var c = _source.OpenConnection();
        using var tx = c.BeginTransaction();
        // Collectors that start together on one database make the tables once, one after the other.
        using (var gate = Command(c, "SELECT pg_advisory_xact_lock(7301);")) gate.ExecuteNonQuery();
        using (var schema = Command(c, Schema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"))) schema.ExecuteNonQuery();
        tx.Commit();
    }

    public override string Description { get; }

    protected override T Run<T>(Func<DbConnection, T> work)
    {
        using var c = _source.OpenConnection();
        return work(c);
    }

    public override void Dispose() => _source.Dispose();
}
