using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>
/// A store left behind by a killed game (its file, write-ahead log and index as they were), then
/// damaged the ways a disk or a hostile tester can: each one is moved aside whole, with a message
/// saying why, instead of quietly starting fresh or dropping the log.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    readonly TempFolder _live = new();
    readonly TempFolder _left = new();

    public void Dispose()
    {
        _live.Dispose();
        _left.Dispose();
    }

    string File(string suffix) => _left.PrefsFile + suffix;

    /// <summary>Copies a store that is open and holds writes only in its log, as a kill would leave it.</summary>
    void LeaveKilledStore()
    {
        using var store = SqlitePreferenceStore.Open(_live.Path);
        store.SetInt("CurrentLevel", 9);
        store.SetFloat("PlayerMoney", 400);
        Assert.True(new FileInfo(_live.PrefsFile + "-wal").Length > 0, "the writes sit in the log");
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            System.IO.File.Copy(_live.PrefsFile + suffix, File(suffix));
    }

    [Fact]
    public void A_store_left_by_a_kill_opens_with_everything_in_its_log()
    {
        LeaveKilledStore();

        using var store = SqlitePreferenceStore.Open(_left.Path);

        Assert.Null(store.MovedAsidePath);
        Assert.Equal(9, store.GetInt("CurrentLevel"));
        Assert.Equal(400f, store.GetFloat("PlayerMoney"));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "empty file beside the log", "the file is empty beside a write-ahead log that holds data" },
        { "log deleted", "its write-ahead log is missing" },
        { "log cut inside its header", "its write-ahead log is cut short" },
        { "log overwritten", "its write-ahead log is not a log" },
        { "log is a named pipe", "its write-ahead log is a named pipe" },
        { "file is a named pipe", "it is a named pipe, not a plain file" },
        { "file is a device", "it is a device, not a plain file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_store_is_moved_aside_whole_with_a_message(string damage, string reason)
    {
        LeaveKilledStore();
        switch (damage)
        {
            case "empty file beside the log": System.IO.File.WriteAllBytes(File(""), []); break;
            case "log deleted": System.IO.File.Delete(File("-wal")); break;
            case "log cut inside its header": Truncate(File("-wal"), 10); break;
            case "log overwritten": System.IO.File.WriteAllBytes(File("-wal"), new byte[8192]); break;
            case "log is a named pipe": System.IO.File.Delete(File("-wal")); MakeFifo(File("-wal")); break;
            case "file is a named pipe": DeleteAll(); MakeFifo(File("")); break;
            case "file is a device": DeleteAll(); System.IO.File.CreateSymbolicLink(File(""), "/dev/zero"); break;
        }
        var log = new LogChannel();
        var warnings = new List<string>();
        log.MessageLogged += m => warnings.Add(m.Text);

        // A pipe would block an open for ever; the store must not even try.
        using var store = await Task.Run(() => SqlitePreferenceStore.Open(_left.Path, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.NotNull(store.MovedAsidePath);
        var warning = Assert.Single(warnings);
        Assert.Contains(reason, warning);
        Assert.Contains(store.MovedAsidePath!, warning);
        Assert.False(store.HasKey("CurrentLevel"), "a fresh store");
        // Nothing of the old store is left beside the new one to be replayed into it.
        var aside = Directory.GetFiles(_left.Path).Where(f => f.Contains(".bad-")).ToList();
        Assert.Contains(store.MovedAsidePath!, aside);
        store.SetInt("CurrentLevel", 2);
        Assert.Equal(2, store.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// A store closed cleanly (no log), holding booster counts, then cut short. SQLite reads the
    /// missing bytes as zeros and its own check passes, so a count at the end of the last page
    /// would read 0 without a word.
    /// </summary>
    [Theory]
    [InlineData(0, "it is empty")]
    [InlineData(1, "it is cut short: ")]
    [InlineData(100, "it is cut short: ")]
    [InlineData(4096, "it is cut short: 3 of its 4 pages are there")]
    public void A_store_cut_short_is_set_aside_as_damaged_progress(int cut, string reason)
    {
        using (var store = SqlitePreferenceStore.Open(_left.Path))
        {
            store.SetInt("CurrentLevel", 9);
            for (int i = 0; i < 60; i++) store.SetString("filler" + i, new string('x', 60));
            store.SetInt("HammerBuyCount", 1);
        }
        var whole = System.IO.File.ReadAllBytes(File(""));
        Assert.Equal(4 * 4096, whole.Length);
        Assert.False(System.IO.File.Exists(File("-wal")), "closed cleanly: nothing in a log");
        Truncate(File(""), cut == 0 ? 0 : whole.Length - cut);
        var log = new LogChannel();
        var warnings = new List<string>();
        log.MessageLogged += m => warnings.Add(m.Text);

        using var reopened = SqlitePreferenceStore.Open(_left.Path, log);

        var warning = Assert.Single(warnings);
        Assert.Contains("Stored progress in", warning);
        Assert.Contains("was found damaged (" + reason, warning);
        Assert.Equal(whole.AsSpan(0, cut == 0 ? 0 : whole.Length - cut).ToArray(), System.IO.File.ReadAllBytes(reopened.MovedAsidePath!));
        Assert.False(reopened.HasKey("HammerBuyCount"), "a fresh store, not the damaged one read as zeros");
    }

    [Fact]
    public void After_a_batch_the_log_holds_nothing_that_is_not_in_the_file()
    {
        using var store = SqlitePreferenceStore.Open(_live.Path);
        store.SetInt("booster", 1);
        store.Batch(() =>
        {
            store.SetInt("CurrentLevel", 3);
            store.SetFloat("PlayerMoney", 100);
        });

        Assert.Equal(0, new FileInfo(_live.PrefsFile + "-wal").Length);
        // So even a log lost from here on costs nothing.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            System.IO.File.Copy(_live.PrefsFile + suffix, File(suffix));
        System.IO.File.Delete(File("-wal"));
        System.IO.File.Delete(File("-shm"));
        using var copy = SqlitePreferenceStore.Open(_left.Path);
        Assert.Equal(3, copy.GetInt("CurrentLevel"));
        Assert.Equal(1, copy.GetInt("booster"));
    }

    [Fact]
    public void A_data_folder_path_too_long_for_the_store_says_so()
    {
        var deep = _left.Path;
        while (deep.Length < 490) deep = Path.Combine(deep, new string('d', 60));
        Directory.CreateDirectory(deep);

        var e = Assert.Throws<StorageException>(() => SqlitePreferenceStore.Open(deep));

        Assert.Contains("characters long", e.Message);
        Assert.Contains("shorter path", e.Message);
    }

    void DeleteAll()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" }) System.IO.File.Delete(File(suffix));
    }

    static void Truncate(string file, long length)
    {
        using var f = new FileStream(file, FileMode.Open);
        f.SetLength(length);
    }

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
