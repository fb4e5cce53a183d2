using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace WispCollector;

/// <summary>
/// The default store: one SQLite file, created when missing, on one connection that one operation at
/// a time uses (SQLite has one writer at a time anyway). The service's records go through one writer
/// that stores all those waiting in one commit: a commit waits for the disk, so records arriving
/// together share that wait, and each reply still comes only once its record is on disk.
/// </summary>
public sealed class SqliteRecordStore : RecordStore
{
    const int MaxBatch = 512;

    readonly SqliteConnection _db;
    readonly Lock _lock = new();
    readonly Channel<Write> _writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task _writer;

    public SqliteRecordStore(string path)
    {
        Description = "SQLite " + Path.GetFullPath(path);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec(Schema("INTEGER PRIMARY KEY AUTOINCREMENT"));
        _writer = Task.Run(WriteLoop);
    }

    public override string Description { get; }

    protected override T Run<T>(Func<DbConnection, T> work)
    {
        lock (_lock) return work(_db);
    }

    public override Task<bool> AddAsync(string kind, string body, string signature)
    {
        var write = new Write(kind, body, signature);
        if (!_writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteRecordStore));
        return write.Task;
    }

    async Task WriteLoop()
    {
        var batch = new List<Write>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var w)) batch.Add(w);
            bool[] stored;
            try
            {
                stored = Run(c =>
                {
                    Exec("BEGIN IMMEDIATE;");
                    try
                    {
                        var results = batch.Select(w => Insert(c, w.Kind, w.Body, w.Signature)).ToArray();
                        Exec("COMMIT;");
                        return results;
                    }
                    catch
                    {
                        Exec("ROLLBACK;");
                        throw;
                    }
                });
            }
            catch (Exception e)
            {
                // Nothing of the batch was stored: every request of it hears so and its record is sent again.
                foreach (var w in batch) w.SetException(e);
                batch.Clear();
                continue;
            }
            for (int i = 0; i < batch.Count; i++) batch[i].SetResult(stored[i]);
            batch.Clear();
        }
    }

    void Exec(string sql)
    {
        using var cmd = Command(_db, sql);
        cmd.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Wait();
        lock (_lock) _db.Dispose();
    }

    sealed class Write(string kind, string body, string signature) : TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public string Kind { get; } = kind;
        public string Body { get; } = body;
        public string Signature { get; } = signature;
    }
}
