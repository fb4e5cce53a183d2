/*
 * Exercises SqlitePreferenceStore on real files in a temporary folder. Most tests open the store,
 * write through it, then check the result through a second store, a raw SQLite connection or the
 * file's bytes. The raw connections switch pooling off, so that disposing them really closes the
 * file. WriteUnusableFile prepares the damaged or foreign files that Open must move aside, and
 * ReadOnlyFolder makes a folder that refuses writes. Stores are closed before their files are read
 * or altered directly, except where sharing an open file is the point.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var first = SqlitePreferenceStore.Open(_folder.Path))
        {
            first.SetInt("ReachedLevel", 7);
            first.SetFloat("PlayerMoney", 850.5f);
            first.SetString("User_Journey-Latest_Report", "Journey_3_Completed");
            first.SetInt("deleted", 1);
            // Written and then deleted in the same session, so the reopened store shows whether
            // the deletion lasted as well as the writes.
            first.DeleteKey("deleted");
        }

        using var second = SqlitePreferenceStore.Open(_folder.Path);
        Assert.Equal(7, second.GetInt("ReachedLevel", 1));
        Assert.Equal(850.5f, second.GetFloat("PlayerMoney"));
        Assert.Equal("Journey_3_Completed", second.GetString("User_Journey-Latest_Report"));
        Assert.False(second.HasKey("deleted"));
        Assert.Null(second.MovedAsidePath);
    }

    [Fact]
    public void Warm_writes_and_batches_allocate_nothing()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path);
        // Made once, as a caller's batch body without captures is.
        Action level = () =>
        {
            store.SetInt("ReachedLevel", 3);
            store.SetInt("CurrentLevel", 3);
        };
        void Round(float money)
        {
            store.SetInt("VibrationState", 1);
            store.SetFloat("PlayerMoney", money);
            store.SetFloat("Nothing", float.NaN);
            store.SetString("User_Journey-Latest_Report", "Journey_3_Completed");
            store.Batch(level);
        }
        // The first round pays the one-time costs, such as compiling the methods and creating the
        // rows. Only the second is measured, with a different amount so that it writes a changed
        // value.
        Round(1f);
        // This counter covers the current thread alone, so work on other threads cannot disturb
        // the expected difference of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round(850.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(850.5f, store.GetFloat("PlayerMoney"));
        // The fallback of 1 tells a stored NaN from a missing key: if the entry were treated as
        // absent, 1 would come back.
        Assert.True(float.IsNaN(store.GetFloat("Nothing", 1f)));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        Assert.Equal("Journey_3_Completed", store.GetString("User_Journey-Latest_Report"));
    }

    [Fact]
    public async Task A_write_waits_out_a_writer_that_holds_the_file_past_the_busy_timeout()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path);
        using var other = new SqliteConnection($"Data Source={_folder.PrefsFile};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, and the insert stays uncommitted, so
        // the store cannot write until the COMMIT in the task below.
        Scalar(other, "BEGIN IMMEDIATE; INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('other', 1, 1);");
        // SQLite gives up after its 5 s busy timeout; the store tries again until the other commits.
        var release = Task.Run(async () =>
        {
            // 600 ms longer than the 5 s busy timeout, so the store's first attempt has to fail
            // before the lock is let go.
            await Task.Delay(5600);
            Scalar(other, "COMMIT");
        });

        var clock = Stopwatch.StartNew();
        // This call blocks the test's thread, which is why the commit was handed to a task
        // beforehand.
        store.SetInt("ReachedLevel", 4);
        await release;

        Assert.True(clock.ElapsedMilliseconds >= 5000, $"the write returned after {clock.ElapsedMilliseconds} ms, with the file still held");
        Assert.Equal(4, store.GetInt("ReachedLevel"));
        // The other connection's row must be there too: waiting may not cost either side its
        // write.
        Assert.Equal(1, store.GetInt("other"));
    }

    [Fact]
    public void Two_open_stores_see_each_others_writes_at_once()
    {
        using var a = SqlitePreferenceStore.Open(_folder.Path);
        using var b = SqlitePreferenceStore.Open(_folder.Path);
        // This read comes before a's write, so a value remembered by b would show up as a stale 0
        // in the next assertion.
        Assert.Equal(0, b.GetInt("WISP_ORDER"));

        a.SetInt("WISP_ORDER", 1);
        Assert.Equal(1, b.GetInt("WISP_ORDER"));
        b.SetInt("WISP_ORDER", 2);
        Assert.Equal(2, a.GetInt("WISP_ORDER"));
        a.DeleteAll();
        Assert.False(b.HasKey("WISP_ORDER"));
    }

    [Fact]
    public void Store_file_is_marked_as_ours_and_runs_in_wal_mode()
    {
        using (var store = SqlitePreferenceStore.Open(_folder.Path)) store.SetInt("k", 1);

        using var db = new SqliteConnection($"Data Source={_folder.PrefsFile};Pooling=False");
        db.Open();
        // SQLite integers arrive as a boxed long, so the constant is cast; a boxed int would not
        // compare equal.
        Assert.Equal((long)SqlitePreferenceStore.ApplicationId, Scalar(db, "PRAGMA application_id"));
        // WAL mode is recorded in the database file, so a fresh connection reports it after the
        // store has closed.
        Assert.Equal("wal", Scalar(db, "PRAGMA journal_mode"));
    }

    public static TheoryData<string> UnusableFiles => new()
    {
        "random bytes", "text", "one byte", "header then garbage", "damaged page", "another program's database",
        "marked as ours without its table",
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_intact_and_a_fresh_store_starts(string kind)
    {
        WriteUnusableFile(kind);
        // Taken before Open touches the file, to prove byte for byte that the moved copy is the
        // original.
        var original = File.ReadAllBytes(_folder.PrefsFile);
        var log = new LogChannel();
        var logged = new List<LogMessage>();
        log.MessageLogged += logged.Add;

        using (var store = SqlitePreferenceStore.Open(_folder.Path, log))
        {
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            var warning = Assert.Single(logged);
            Assert.Equal(LogType.Warning, warning.Type);
            Assert.Contains(store.FilePath, warning.Text);
            Assert.Contains(store.MovedAsidePath, warning.Text);

            Assert.False(store.HasKey("k"));
            store.SetInt("k", 5);
        }

        // The same log is passed again, so the single message counted at the end shows that the
        // fresh store opened without another warning.
        using var reopened = SqlitePreferenceStore.Open(_folder.Path, log);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("k"));
        Assert.Single(logged);
    }

    [Fact]
    public void The_journal_of_an_unusable_file_moves_aside_with_it()
    {
        File.WriteAllText(_folder.PrefsFile, "not a database");
        File.WriteAllText(_folder.PrefsFile + "-wal", "stale log");

        using var store = SqlitePreferenceStore.Open(_folder.Path, new LogChannel());

        // The log keeps its suffix behind the new name, so it stays paired with the file it
        // belongs to and cannot be replayed into the fresh store.
        Assert.Equal("stale log", File.ReadAllText(store.MovedAsidePath + "-wal"));
        Assert.Matches(@"preferences\.bad-\d{8}-\d{6}\.db$", store.MovedAsidePath);
        store.SetString("k", "fresh");
        Assert.Equal("fresh", store.GetString("k"));
    }

    [Fact]
    public void A_new_store_takes_its_name_only_when_whole()
    {
        using (var store = SqlitePreferenceStore.Open(_folder.Path))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.True(new FileInfo(_folder.PrefsFile).Length > 0, "no empty file at the store's name, even before the first write");
            store.SetInt("k", 1);
        }
        // Checked after closing: a leftover temporary file, -wal or -shm beside the store would
        // fail this.
        Assert.Equal(new[] { _folder.PrefsFile }, Directory.GetFiles(_folder.Path));
    }

    [Theory]
    [InlineData(4294967301L, int.MaxValue)]
    [InlineData(-4294967301L, int.MinValue)]
    public void A_number_wider_than_32_bits_reads_whole_or_at_the_end_of_the_range_never_wrapped(long stored, int asInt)
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path);
        // Creates the row with its Int kind. The raw update below changes only the value, so
        // KindOf must still answer Int.
        store.SetInt("k", 1);
        using (var db = new SqliteConnection($"Data Source={_folder.PrefsFile};Pooling=False"))
        {
            db.Open();
            // SetInt cannot write such a number, so it goes in by SQL. 4294967301 is 2^32 + 5:
            // cutting it to 32 bits would give 5, while GetInt must give int.MaxValue. The
            // negative case would wrap to -5 in the same way.
            Scalar(db, $"UPDATE prefs SET value = {stored} WHERE key = 'k'");
        }

        Assert.Equal(stored, store.GetLong("k"));
        Assert.Equal(asInt, store.GetInt("k"));
        Assert.Equal(PreferenceKind.Int, store.KindOf("k"));
    }

    [Fact]
    public void A_missing_folder_is_a_clear_error_and_creates_nothing()
    {
        var missing = _folder.File("nowhere");

        var e = Assert.Throws<StorageException>(() => SqlitePreferenceStore.Open(missing));

        Assert.Contains("does not exist", e.Message);
        Assert.Contains(missing, e.Message);
        Assert.False(Directory.Exists(missing));
    }

    [SkippableFact]
    public void A_read_only_folder_is_a_clear_error_and_the_store_is_left_alone()
    {
        using (var store = SqlitePreferenceStore.Open(_folder.Path)) store.SetInt("ReachedLevel", 4);
        // The store is closed by now, so these bytes are its complete content to compare with
        // after the refused open.
        var before = File.ReadAllBytes(_folder.PrefsFile);
        using var readOnly = ReadOnlyFolder.Make(_folder.Path);
        Skip.If(readOnly == null, "this system lets the test user write anywhere, so no folder here is read-only");

        var e = Assert.Throws<StorageException>(() => SqlitePreferenceStore.Open(_folder.Path));

        Assert.Contains(_folder.PrefsFile, e.Message);
        // Lifted early, so that writing is possible again before the temporary folder is cleaned
        // up. The using disposes it a second time, which does no harm.
        readOnly!.Dispose();
        Assert.Equal(new[] { _folder.PrefsFile }, Directory.GetFiles(_folder.Path));
        Assert.Equal(before, File.ReadAllBytes(_folder.PrefsFile));
    }

    [Fact]
    public void A_disposed_store_refuses_calls()
    {
        var store = SqlitePreferenceStore.Open(_folder.Path);
        store.Dispose();
        // A second Dispose must pass silently; only the calls after it are refused.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    void WriteUnusableFile(string kind)
    {
        var file = _folder.PrefsFile;
        switch (kind)
        {
            case "random bytes":
                // The fixed seeds give the same garbage on each run, so a failure can be repeated.
                File.WriteAllBytes(file, Bytes(3000, seed: 1));
                break;
            case "text":
                File.WriteAllText(file, "ReachedLevel=7\nPlayerMoney=850\n");
                break;
            case "one byte":
                File.WriteAllBytes(file, new byte[] { 0x53 });
                break;
            case "header then garbage":
                // The valid 16-byte signature plus 8176 bytes makes 8192, two pages of 4096. The
                // file passes a glance at its first bytes and fails only when more is read.
                File.WriteAllBytes(file, "SQLite format 3\0"u8.ToArray().Concat(Bytes(8176, seed: 2)).ToArray());
                break;
            case "damaged page":
                // 300 values of 100 characters come to over 30,000 bytes, well past the four pages
                // asserted below. Closing the store first brings the data from the log into the
                // main file, where the damage is done.
                using (var store = SqlitePreferenceStore.Open(_folder.Path))
                    for (int i = 0; i < 300; i++) store.SetString("key" + i, new string('x', 100));
                using (var f = new FileStream(file, FileMode.Open))
                {
                    Assert.True(f.Length > 4 * 4096);
                    // Offset 8192 is the start of the third page. Just that page is overwritten,
                    // so the header and the file's length stay right.
                    f.Position = 2 * 4096;
                    f.Write(Bytes(4096, seed: 3));
                }
                break;
            case "another program's database":
                // A healthy database without the store's mark: it must be set aside with its data,
                // not taken over.
                Sql(file, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;
            case "marked as ours without its table":
                // The opposite case: the mark matches but the prefs table is absent, so the mark
                // alone must not be enough to accept a file.
                Sql(file, $"PRAGMA application_id = {SqlitePreferenceStore.ApplicationId}; CREATE TABLE other (x);");
                break;
            default:
                // A kind listed in UnusableFiles without a case here fails loudly instead of
                // testing an untouched folder.
                throw new ArgumentException(kind);
        }
    }

    static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    static void Sql(string file, string sql)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        Scalar(db, sql);
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the SQL yields no rows, so it serves
    /// for plain commands as well as queries.
    /// </summary>
    static object? Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    /// <summary>Makes a folder unwritable, also for root where the file system allows it.</summary>
    sealed class ReadOnlyFolder : IDisposable
    {
        readonly string _path;
        /// <summary>
        /// True only while this object's own immutable flag is on the folder, so Dispose knows
        /// whether there is one to remove.
        /// </summary>
        bool _immutable;

        ReadOnlyFolder(string path) => _path = path;

        /// <summary>
        /// Returns null when the folder can still be written to, which the caller turns into a
        /// skipped test. A returned object must be disposed, or the folder stays locked and cannot
        /// be cleaned up.
        /// </summary>
        public static ReadOnlyFolder? Make(string path)
        {
            if (OperatingSystem.IsWindows()) return null;
            var folder = new ReadOnlyFolder(path);
            // Read and enter for owner, group and others, write for none.
            File.SetUnixFileMode(path, (UnixFileMode)0b101_101_101);
            // An actual write decides, since the mode bits do not bind each user.
            if (!Writable(path)) return folder;
            // root ignores modes; the immutable flag stops it on Linux file systems that have one.
            folder._immutable = OperatingSystem.IsLinux() && Chattr("+i", path);
            if (folder._immutable && !Writable(path)) return folder;
            // Neither way worked, so the mode, and the flag if it was set, are put back before
            // giving up.
            folder.Dispose();
            return null;
        }

        public void Dispose()
        {
            // The flag has to go first, because an immutable folder refuses the mode change below.
            // Clearing the field keeps a second Dispose from running chattr again.
            if (_immutable) Chattr("-i", _path);
            _immutable = false;
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, (UnixFileMode)0b111_111_101);
        }

        static bool Writable(string path)
        {
            // The probe file is deleted at once, so a folder that turns out writable keeps no
            // trace of the check.
            var probe = Path.Combine(path, "probe");
            try
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        static bool Chattr(string flag, string path)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("chattr", $"{flag} \"{path}\"") { RedirectStandardError = true });
                if (p == null) return false;
                p.WaitForExit();
                // A non-zero exit means the flag was not changed, for instance on a file system
                // without it. A chattr that is not installed throws Win32Exception and counts as
                // the same answer.
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
