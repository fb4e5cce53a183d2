namespace Engine.Tests.Storage;

/// <summary>The store shared with real processes: restarts, kills and two writers at once.</summary>
public sealed class CrossProcessTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_written_by_a_finished_process_are_read_by_the_next()
    {
        using (var writer = new WriterProcess(_folder.PrefsFile, "p", 20))
        {
            Assert.Equal(0, writer.WaitForExit());
        }

        using var store = SqlitePreferenceStore.Open(_folder.Path);
        AssertWritesUpTo(store, "p", 20);
        Assert.Equal(20.25f, store.GetFloat("pfloat"));
        Assert.Equal("value 20", store.GetString("ptext"));
        Assert.False(store.HasKey("p21"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(150)]
    public void A_kill_mid_stream_keeps_every_acknowledged_write_and_a_sound_file(int acksBeforeKill)
    {
        int last;
        using (var writer = new WriterProcess(_folder.PrefsFile, "p", count: 0))
        {
            writer.ReadUntil("ack " + acksBeforeKill);
            writer.Kill();
            last = writer.LastAck;
        }

        Assert.Equal("ok", TempFolder.IntegrityCheck(_folder.PrefsFile));
        using var store = SqlitePreferenceStore.Open(_folder.Path);
        Assert.Null(store.MovedAsidePath);
        AssertWritesUpTo(store, "p", last);
        // The write after the last acknowledged one may or may not have landed, nothing beyond it.
        Assert.False(store.HasKey("p" + (last + 2)));
        Assert.Contains(store.GetFloat("pfloat"), new[] { last + 0.25f, last + 1.25f });
        Assert.Contains(store.GetString("ptext"), new[] { "value " + last, "value " + (last + 1) });
    }

    [Fact]
    public void Two_processes_writing_at_once_lose_nothing()
    {
        const int count = 150;
        // The store exists before the writers start: what is tested is their writing, not two
        // first starts racing to make the file (one game per data folder rules that out).
        SqlitePreferenceStore.Open(_folder.Path).Dispose();
        using (var a = new WriterProcess(_folder.PrefsFile, "a", count, wait: true))
        using (var b = new WriterProcess(_folder.PrefsFile, "b", count, wait: true))
        {
            a.ReadUntil("ready");
            b.ReadUntil("ready");
            a.Go();
            b.Go();
            a.ReadUntil("done");
            b.ReadUntil("done");
            Assert.True(a.WaitForExit() == 0, a.Errors);
            Assert.True(b.WaitForExit() == 0, b.Errors);
        }

        Assert.Equal("ok", TempFolder.IntegrityCheck(_folder.PrefsFile));
        using var store = SqlitePreferenceStore.Open(_folder.Path);
        AssertWritesUpTo(store, "a", count);
        AssertWritesUpTo(store, "b", count);
        Assert.Equal(count + 0.25f, store.GetFloat("afloat"));
        Assert.Equal(count + 0.25f, store.GetFloat("bfloat"));
        // Both wrote "last" to the end; whichever wrote it last wins, whole.
        Assert.Contains(store.GetString("last"), new[] { "a" + count, "b" + count });
    }

    static void AssertWritesUpTo(IPreferenceStore store, string prefix, int last)
    {
        var missing = Enumerable.Range(1, last).Where(i => store.GetInt(prefix + i, -1) != i).ToList();
        Assert.True(missing.Count == 0, $"acknowledged writes missing: {string.Join(", ", missing.Take(20))}");
    }
}
