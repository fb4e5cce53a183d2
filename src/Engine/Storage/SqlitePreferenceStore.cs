using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The preference store on disk: one SQLite file in the data directory.
///
/// Every write is a single statement in its own transaction, so it is committed when the call
/// returns. The file runs in WAL mode with synchronous FULL: the log is synced at each commit,
/// which makes a returned write survive a kill or a power cut, and a kill halfway through a
/// write leaves the previous value. Several processes may share the file: writers wait for each
/// other (busy timeout plus the provider's retry on a busy database) and the last writer of a
/// key wins. Reads go to the file each time through prepared statements, so a second copy of
/// the game writing the same file is always seen.
///
/// A file at the path that is not this store's (garbage, a truncated header, a corrupt page,
/// another program's database, a pipe or a device) is renamed aside with a timestamp and a fresh
/// store is started; nothing is deleted. So is a store whose write-ahead log does not fit its file
/// (an empty file beside a log that holds data, a log that is missing beside its index or whose
/// header is cut): SQLite would quietly drop the log, and with it the latest progress. So is a file
/// that is empty or shorter than its header says: a new store is built whole under a name of its own
/// before it takes the store's name, so neither is ever a store being made. After each
/// batch the log is checkpointed into the file, so little ever sits only in the log. Errors the
/// store cannot get past (a missing or read-only folder, a full disk) throw
/// <see cref="StorageException"/> naming the file.
///
/// A value whose stored form does not fit its kind (a NULL or text where an integer belongs, a
/// blob) reads as the default and shows as <see cref="PreferenceKind.Unreadable"/> in
/// <see cref="KindOf"/>, so callers can tell damage from a missing key.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "preferences.db";

    // Marks the file as ours in the database header ("DKHD"), so a foreign database is never reused.
    internal const int ApplicationId = 0x444B4844;
    internal const int SchemaVersion = 1;

    const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;
    // SQLite refuses longer file names; its journals add up to eight characters to ours, and a new
    // store is built under a name up to twelve longer (see StartFresh).
    internal const int MaxPathLength = 511 - 8 - 12;
    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    readonly object _gate = new();
    readonly SqliteConnection _db;
    readonly SqliteCommand _select, _delete, _deleteAll;
    readonly SqliteParameter _selectKey, _deleteKey;
    bool _disposed;

    /// <summary>Opens (or creates) <see cref="FileName"/> in <paramref name="dataDirectory"/>.</summary>
    public static SqlitePreferenceStore Open(string dataDirectory, LogChannel? log = null) =>
        new(Path.Combine(dataDirectory, FileName), log);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="file"/>. An unusable file is moved aside with
    /// a warning on <paramref name="log"/> (the current world's log when none is given).
    /// </summary>
    public SqlitePreferenceStore(string file, LogChannel? log = null)
    {
        FilePath = Path.GetFullPath(file);
        var folder = Path.GetDirectoryName(FilePath) ?? FilePath;
        if (!Directory.Exists(folder))
            throw new StorageException(folder, $"Cannot open preferences: the folder \"{folder}\" does not exist.");
        if (Directory.Exists(FilePath))
            throw new StorageException(FilePath, $"Cannot open preferences: \"{FilePath}\" is a folder, not a file.");
        if (System.Text.Encoding.UTF8.GetByteCount(FilePath) > MaxPathLength)
            throw new StorageException(FilePath,
                $"Cannot open preferences: the path \"{FilePath}\" is {FilePath.Length} characters long and the store takes at most {MaxPathLength}; use a data folder with a shorter path.");

        string? problem = KindProblem() ?? LogProblem() ?? HeaderProblem();
        SqliteConnection? db = null;
        if (problem == null)
        {
            try
            {
                db = File.Exists(FilePath) ? Connect(FilePath, create: false) : StartFresh();
            }
            catch (UnusableFileException e)
            {
                problem = e.Message;
            }
        }
        if (db == null)
        {
            MovedAsidePath = MoveAside();
            var text = $"Stored progress in \"{FilePath}\" was found damaged ({problem}); moved it to \"{MovedAsidePath}\" and started fresh preferences.";
            if (log != null) log.Warning(text);
            else Log.Warning(text);
            try
            {
                db = StartFresh();
            }
            catch (UnusableFileException e)
            {
                throw new StorageException(FilePath, $"Cannot start fresh preferences at \"{FilePath}\": {e.Message}.");
            }
        }
        _db = db;

        _select = Command("SELECT kind, typeof(value), value FROM prefs WHERE key = $key");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _delete = Command("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Command("DELETE FROM prefs");
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unusable file found at <see cref="FilePath"/> was moved on opening; null when none was.</summary>
    public string? MovedAsidePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return ReadNumber(key) == PreferenceKind.Int ? (int)Math.Clamp(_integer, int.MinValue, int.MaxValue) : defaultValue;
    }

    public long GetLong(string key, long defaultValue = 0)
    {
        lock (_gate)
            return ReadNumber(key) == PreferenceKind.Int ? _integer : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (ReadNumber(key) != PreferenceKind.Float) return defaultValue;
            // SQLite keeps NaN as NULL.
            return _isNull ? float.NaN : (float)_real;
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        Read(key, PreferenceKind.String, defaultValue, r => r.GetString(2));

    public PreferenceKind? KindOf(string key)
    {
        lock (_gate) return ReadNumber(key);
    }

    public void SetInt(string key, int value) => Write(key, PreferenceKind.Int, integer: value);

    // SQLite keeps NaN as NULL.
    public void SetFloat(string key, float value) =>
        Write(key, PreferenceKind.Float, real: value, isNull: float.IsNaN(value));

    public void SetString(string key, string value) => Write(key, PreferenceKind.String, text: value ?? "");

    public bool HasKey(string key)
    {
        lock (_gate) return ReadNumber(key) != null;
    }

    // Numbers, kinds and presence are read often (every haptic pulse asks whether vibration is on),
    // so they go through one statement prepared on the connection's own handle, with the key bound
    // as the string's own characters: a read allocates nothing. Text still goes through the
    // provider's reader.
    sqlite3_stmt? _number;
    long _integer;
    double _real;
    bool _isNull;

    /// <summary>
    /// Reads the key's row and returns its kind (null for no row), with its value in <see cref="_integer"/>,
    /// <see cref="_real"/> and <see cref="_isNull"/>. The statement is reset before it returns, so no
    /// read stays open. Called under the gate.
    /// </summary>
    PreferenceKind? ReadNumber(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Usable();
        var db = _db.Handle!;
        if (_number == null)
        {
            int prepared = raw.sqlite3_prepare_v2(db, "SELECT kind, typeof(value), value FROM prefs WHERE key = ?1", out var statement);
            if (prepared != raw.SQLITE_OK) throw Failure($"read \"{key}\"", Error(db, prepared));
            _number = statement;
        }
        var stmt = _number;
        raw.sqlite3_reset(stmt);
        int rc = raw.sqlite3_bind_text16(stmt, 1, key.AsSpan());
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(stmt);
            return null;
        }
        if (rc != raw.SQLITE_ROW)
        {
            var error = Error(db, rc);
            raw.sqlite3_reset(stmt);
            throw Failure($"read \"{key}\"", error);
        }
        long kind = raw.sqlite3_column_int64(stmt, 0);
        int stored = raw.sqlite3_column_type(stmt, 2);
        _integer = raw.sqlite3_column_int64(stmt, 2);
        _real = raw.sqlite3_column_double(stmt, 2);
        _isNull = stored == raw.SQLITE_NULL;
        raw.sqlite3_reset(stmt);
        // As the kind column says what was written, the value's storage class must agree with it.
        return (kind, stored) switch
        {
            ((long)PreferenceKind.Int, raw.SQLITE_INTEGER) => PreferenceKind.Int,
            ((long)PreferenceKind.Float, raw.SQLITE_FLOAT or raw.SQLITE_NULL) => PreferenceKind.Float,
            ((long)PreferenceKind.String, raw.SQLITE_TEXT) => PreferenceKind.String,
            _ => PreferenceKind.Unreadable,
        };
    }

    static SqliteException Error(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? "unknown error", rc, raw.sqlite3_extended_errcode(db));

    /// <summary>Every stored key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            Usable();
            var keys = new List<string>();
            try
            {
                using var c = Command("SELECT key FROM prefs ORDER BY key COLLATE BINARY");
                using var r = c.ExecuteReader();
                while (r.Read()) keys.Add(r.GetString(0));
            }
            catch (SqliteException e)
            {
                throw Failure("list the keys", e);
            }
            return keys;
        }
    }

    // The kind column says what was written; the value's storage class must agree with it, or the
    // row was changed behind the store's back.
    static PreferenceKind KindOfRow(SqliteDataReader r)
    {
        long kind = r.GetInt64(0);
        string stored = r.GetString(1);
        return (kind, stored) switch
        {
            ((long)PreferenceKind.Int, "integer") => PreferenceKind.Int,
            ((long)PreferenceKind.Float, "real" or "null") => PreferenceKind.Float,
            ((long)PreferenceKind.String, "text") => PreferenceKind.String,
            _ => PreferenceKind.Unreadable,
        };
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Usable();
            _deleteKey.Value = key;
            try
            {
                _delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw Failure($"delete \"{key}\"", e);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Usable();
            try
            {
                _deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw Failure("delete all keys", e);
            }
        }
    }

    int _batchDepth;

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            Usable();
            if (_batchDepth > 0)
            {
                writes();
                return;
            }
            try
            {
                Run(ref _begin, "BEGIN IMMEDIATE");
            }
            catch (SqliteException e)
            {
                throw Failure("begin a batch of writes", e);
            }
            _batchDepth++;
            bool committed = false;
            try
            {
                writes();
                Run(ref _commit, "COMMIT");
                committed = true;
            }
            catch (SqliteException e)
            {
                throw Failure("commit a batch of writes", e);
            }
            finally
            {
                _batchDepth--;
                if (!committed)
                {
                    try { Run(ref _rollback, "ROLLBACK"); }
                    catch (SqliteException) { /* nothing was started, or the connection is gone: nothing to undo */ }
                }
            }
            Checkpoint();
        }
    }

    /// <summary>Copies what the log holds into the file and empties the log.</summary>
    public void Checkpoint()
    {
        lock (_gate)
        {
            Usable();
            if (_batchDepth > 0) return;
            try
            {
                // Another connection reading at this moment makes it a partial checkpoint, which is fine.
                Run(ref _checkpoint, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
            }
            catch (SqliteException e)
            {
                throw Failure("write the log into the file", e);
            }
        }
    }


    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _number?.Dispose();
            _write?.Dispose();
            _begin?.Dispose();
            _commit?.Dispose();
            _rollback?.Dispose();
            _checkpoint?.Dispose();
            _select.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _db.Dispose();
        }
    }

    T Read<T>(string key, PreferenceKind? kind, T defaultValue, Func<SqliteDataReader, T> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Usable();
            _selectKey.Value = key;
            try
            {
                using var r = _select.ExecuteReader();
                if (!r.Read()) return defaultValue;
                if (kind != null && KindOfRow(r) != kind.Value) return defaultValue;
                return value(r);
            }
            catch (SqliteException e)
            {
                throw Failure($"read \"{key}\"", e);
            }
        }
    }

    // Writes and the batch's own statements run on statements prepared once on the connection's
    // handle, bound without boxing, so a write allocates nothing. Each is still one statement in
    // its own (or the batch's) transaction, and waits out a busy file as the provider's commands do.
    sqlite3_stmt? _write, _begin, _commit, _rollback, _checkpoint;

    void Write(string key, PreferenceKind kind, long integer = 0, double real = 0, string? text = null, bool isNull = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Usable();
            var db = _db.Handle!;
            var stmt = _write ??= Prepared(db, "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (?1, ?2, ?3)", $"write \"{key}\"");
            raw.sqlite3_reset(stmt);
            int rc = raw.sqlite3_bind_text16(stmt, 1, key.AsSpan());
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int64(stmt, 2, (long)kind);
            if (rc == raw.SQLITE_OK)
                rc = text != null ? raw.sqlite3_bind_text16(stmt, 3, text.AsSpan())
                    : isNull ? raw.sqlite3_bind_null(stmt, 3)
                    : kind == PreferenceKind.Float ? raw.sqlite3_bind_double(stmt, 3, real)
                    : raw.sqlite3_bind_int64(stmt, 3, integer);
            if (rc == raw.SQLITE_OK) rc = Step(stmt);
            var error = rc == raw.SQLITE_DONE ? null : Error(db, rc);
            raw.sqlite3_reset(stmt);
            // A long text stays out of the statement once written.
            raw.sqlite3_clear_bindings(stmt);
            if (error != null) throw Failure($"write \"{key}\"", error);
        }
    }

    /// <summary>Runs one of the batch's statements; throws the statement's error as the provider would.</summary>
    void Run(ref sqlite3_stmt? statement, string sql)
    {
        var db = _db.Handle!;
        if (statement == null)
        {
            int prepared = raw.sqlite3_prepare_v2(db, sql, out var made);
            if (prepared != raw.SQLITE_OK) throw Error(db, prepared);
            statement = made;
        }
        raw.sqlite3_reset(statement);
        int rc = Step(statement);
        var error = rc is raw.SQLITE_DONE or raw.SQLITE_ROW ? null : Error(db, rc);
        raw.sqlite3_reset(statement);
        if (error != null) throw error;
    }

    sqlite3_stmt Prepared(sqlite3 db, string sql, string what)
    {
        int prepared = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (prepared != raw.SQLITE_OK) throw Failure(what, Error(db, prepared));
        return statement;
    }

    // On a busy file SQLite itself waits up to the busy timeout; past that, like the provider's
    // commands, the step is tried again every 150 ms until the connection's timeout has passed.
    int Step(sqlite3_stmt stmt)
    {
        long start = 0;
        while (true)
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc is not (SqliteBusy or SqliteLocked) && (rc & 0xFF) is not (SqliteBusy or SqliteLocked)) return rc;
            if (start == 0) start = Environment.TickCount64;
            else if (Environment.TickCount64 - start >= _db.DefaultTimeout * 1000L) return rc;
            raw.sqlite3_reset(stmt);
            Thread.Sleep(150);
        }
    }

    StorageException Failure(string what, SqliteException e) =>
        new(FilePath, $"Preferences \"{FilePath}\": cannot {what}: {Reason(e)}", e);

    void Usable() => ObjectDisposedException.ThrowIf(_disposed, this);

    SqliteCommand Command(string sql)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    // ---- opening ----

    string? KindProblem()
    {
        var kind = FileKind.NotAPlainFile(FilePath);
        return kind == null ? null : $"it is {kind}, not a plain file";
    }

    // SQLite trusts its log: beside an empty file it starts afresh and deletes the log, and a log
    // that is gone is simply not replayed. Both lose progress without a word, so they count as
    // damage here. A log that ends inside a frame is left to SQLite: a kill in the middle of a
    // write leaves one, and SQLite drops only the unfinished transaction.
    //
    // Another copy may be opening or closing the same store meanwhile, so the files are looked at
    // in the order SQLite makes them: the file gets its first page before the log gets data, the
    // log is made before its index and the index is removed before the log.
    string? LogProblem()
    {
        var wal = FilePath + "-wal";
        var shm = FilePath + "-shm";
        bool hadIndex = File.Exists(shm);
        if (!File.Exists(wal))
            return hadIndex && File.Exists(shm) && Length(FilePath) > 0 ? "its write-ahead log is missing" : null;
        var kind = FileKind.NotAPlainFile(wal);
        if (kind != null) return $"its write-ahead log is {kind}";
        long length = Length(wal);
        if (length <= 0) return null;
        if (Length(FilePath) <= 0) return "the file is empty beside a write-ahead log that holds data";
        if (length < WalHeaderLength) return "its write-ahead log is cut short";
        var head = new byte[WalHeaderLength];
        try
        {
            using var f = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            f.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(wal, $"Cannot read the preferences log \"{wal}\": {e.Message}", e);
        }
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(head);
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        if (magic is not (0x377f0682 or 0x377f0683) || pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
            return "its write-ahead log is not a log";
        return null;
    }

    const int WalHeaderLength = 32;

    static long Length(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? info.Length : -1;
        }
        catch (FileNotFoundException)
        {
            return -1;
        }
    }

    // A new store is built whole before it takes the store's name (StartFresh), so an empty file
    // at that name is a store that lost its contents, not one being made. SQLite reads a file cut
    // short as if the missing bytes were zeros, which its own check cannot see: a count at the end
    // of the last page silently reads 0. The header says how long the file is, so a file shorter
    // than that, or not a whole number of pages, is damage. While the log holds data the file may
    // lag its header (a checkpoint copies pages one by one), so then only whole pages are asked for.
    //
    // The log is looked at before the file and the header before the length: another copy
    // checkpointing at the same moment only ever adds whole pages after rewriting the first.
    string? HeaderProblem()
    {
        bool logHoldsData = Length(FilePath + "-wal") > 0;
        // A new store has no file yet: asked first, so the usual start throws nothing (an exception
        // is costly, and a tool opens thousands of stores); one removed meanwhile is still caught below.
        if (!File.Exists(FilePath)) return null;
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var head = new byte[HeaderLength];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            long length = f.Length;
            if (length == 0) return "it is empty: everything stored in it is gone";
            if (n < SqliteHeader.Length || !head.AsSpan(0, SqliteHeader.Length).SequenceEqual(SqliteHeader)) return "it is not a database";
            int pageSize = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(16));
            if (pageSize == 1) pageSize = 65536;
            // A header that makes no sense is left to SQLite, which says it is not a database.
            if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return null;
            if (length % pageSize != 0)
                return $"it is cut short: {length} bytes is not a whole number of its {pageSize}-byte pages";
            if (n < HeaderLength || logHoldsData) return null;
            uint changes = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(24));
            uint pages = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(28));
            uint validFor = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(92));
            if (pages != 0 && validFor == changes && length < (long)pages * pageSize)
                return $"it is cut short: {length / pageSize} of its {pages} pages are there";
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(FilePath, $"Cannot read preferences \"{FilePath}\": {e.Message}", e);
        }
    }

    const int HeaderLength = 100;

    // A new store is made under a name of its own ("preferences.new-<process>.db") and takes the
    // store's name only once it is whole, so the store's name never holds a half-made file. What a
    // kill leaves of such a build holds nothing stored and is removed by the next build.
    SqliteConnection StartFresh()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var ext = Path.GetExtension(FilePath);
        RemoveAbandonedBuilds(folder, stem, ext);
        var building = Path.Combine(folder, $"{stem}.new-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{ext}");
        DeleteWithCompanions(building);
        try
        {
            using (var db = Connect(building, create: true))
                Execute(db, "PRAGMA wal_checkpoint(TRUNCATE)");
            try
            {
                File.Move(building, FilePath, overwrite: false);
            }
            catch (IOException) when (File.Exists(FilePath))
            {
                // Another copy of the game starting at the same moment made it first.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StorageException(FilePath, $"Cannot start fresh preferences at \"{FilePath}\": {e.Message}", e);
            }
        }
        finally
        {
            DeleteWithCompanions(building);
        }
        return Connect(FilePath, create: false);
    }

    static void RemoveAbandonedBuilds(string folder, string stem, string ext)
    {
        try
        {
            var before = DateTime.UtcNow - TimeSpan.FromMinutes(10);
            foreach (var file in Directory.EnumerateFiles(folder, $"{stem}.new-*{ext}"))
                if (File.GetLastWriteTimeUtc(file) < before) DeleteWithCompanions(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next time; it is in nobody's way.
        }
    }

    static void DeleteWithCompanions(string file)
    {
        foreach (var suffix in Companions.Append(""))
        {
            try
            {
                File.Delete(file + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // An existing store is opened without the right to create one, so a file gone missing in the
    // meantime is an error instead of an empty file at the store's name.
    SqliteConnection Connect(string path, bool create)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            // A pooled handle would keep the file open after Dispose, in the way of moving it aside.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        try
        {
            db.Open();
            Execute(db, "PRAGMA busy_timeout = 5000");
            Execute(db, "PRAGMA synchronous = FULL");
            var check = Execute(db, "PRAGMA quick_check") as string;
            if (check != "ok") throw new UnusableFileException("it failed the integrity check: " + check);
            // Only reads until the file is known to be ours: switching the journal mode already
            // rewrites the header of someone else's database.
            Identify(db);
            Execute(db, "PRAGMA journal_mode = WAL");
            Prepare(db);
            return db;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            db.Dispose();
            throw new UnusableFileException(Reason(e));
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw new StorageException(FilePath, $"Cannot open preferences \"{FilePath}\": {Reason(e)}", e);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Creates the table in a new file, or checks that an existing one is ours. Under an immediate
    // transaction so two copies starting on a new file cannot both create it.
    static void Prepare(SqliteConnection db)
    {
        Execute(db, "BEGIN IMMEDIATE");
        try
        {
            if (Identify(db))
            {
                // The value column has no declared type, so SQLite stores each value exactly as
                // bound: a string such as "007" stays a string.
                Execute(db, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                Execute(db, $"PRAGMA application_id = {ApplicationId}");
                Execute(db, $"PRAGMA user_version = {SchemaVersion}");
            }
            Execute(db, "COMMIT");
        }
        catch
        {
            try
            {
                Execute(db, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // Already rolled back by SQLite after the failure.
            }
            throw;
        }
    }

    /// <summary>True for a new, empty file; throws when the file is not this store's.</summary>
    static bool Identify(SqliteConnection db)
    {
        long appId = (long)(Execute(db, "PRAGMA application_id") ?? 0L);
        long objects = (long)(Execute(db, "SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%'") ?? 0L);
        if (appId == 0 && objects == 0) return true;
        if (appId != ApplicationId) throw new UnusableFileException("it is another program's database");
        if (!HasColumns(db, "prefs", "key", "kind", "value")) throw new UnusableFileException("its preference table is missing or damaged");
        return false;
    }

    static bool HasColumns(SqliteConnection db, string table, params string[] columns)
    {
        using var c = db.CreateCommand();
        c.CommandText = "SELECT name FROM pragma_table_info($table)";
        c.Parameters.AddWithValue("$table", table);
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = c.ExecuteReader())
            while (r.Read()) found.Add(r.GetString(0));
        return columns.All(found.Contains);
    }

    static object? Execute(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    // Renames the file and its journal files to "<name>.bad-<UTC time>.db" (plus "-wal" and so on),
    // journals first: a journal left behind could be replayed into the fresh store.
    string MoveAside()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var ext = Path.GetExtension(FilePath);
        string aside;
        int n = 1;
        do
        {
            aside = Path.Combine(folder, $"{stem}.bad-{stamp}{(n > 1 ? "-" + n : "")}{ext}");
            n++;
        } while (File.Exists(aside) || Companions.Any(s => File.Exists(aside + s)));

        foreach (var suffix in Companions) Move(FilePath + suffix, aside + suffix);
        Move(FilePath, aside);
        return aside;
    }

    void Move(string from, string to)
    {
        try
        {
            if (File.Exists(from)) File.Move(from, to);
        }
        catch (FileNotFoundException)
        {
            // A second copy of the game starting at the same moment moved it first.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException(FilePath, $"Preferences file \"{FilePath}\" cannot be used and cannot be moved aside: {e.Message}", e);
        }
    }

    static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => "another process kept the file locked too long",
        SqliteNotADatabase => "it is not a database",
        SqliteCorrupt => "the file is corrupt",
        8 => "the file or its folder is read-only",
        13 => "the disk is full",
        14 => "the file cannot be opened or created (is the folder writable?)",
        _ => e.Message.TrimEnd('.'),
    };

    sealed class UnusableFileException(string message) : Exception(message);
}
