/*
 * Puts one fault at a time into a GameHost run and checks the exit code, the last words on stderr
 * and what remains stored. Faults enter in three ways: a wrapper around the preference store, SQL
 * run on the closed database, and fields added to the host's summary. Those fields are read at the
 * end of a run while the data folder is still held, which the last test uses to start a rival
 * process at the right moment. A damaged stored value is the one fault here that a run survives.
 */
using Deckhold.Hosting;
using Deckhold.Tests.Support;
using Engine;
using Microsoft.Data.Sqlite;

namespace Deckhold.Tests.Hosting;

/// <summary>
/// Faults the game cannot play through end the run with exit 1 and the cause as the last word,
/// never a summary; what was stored before the fault stays whole.
/// </summary>
public class RunFaultTests
{
    /// <summary>A disk that fills up at a given frame: from then on every write fails as a full disk does.</summary>
    sealed class FillingDisk(IPreferenceStore inner, int fullFromFrame) : IPreferenceStore
    {
        /// <summary>
        /// Each setter and delete goes through here, while reads pass straight to the inner store,
        /// as a full disk can still be read.
        /// </summary>
        void Write(Action write)
        {
            // Without a current world the left side is null and the comparison false, so writes
            // made before a world exists succeed. The limit is inclusive: with 300, frame 299 can
            // still write and frame 300 cannot.
            if (World.CurrentOrNull?.Clock.FrameCount >= fullFromFrame)
                throw new StorageException("preferences.db", "Preferences \"preferences.db\": cannot write: the disk is full");
            write();
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public long GetLong(string key, long defaultValue = 0) => inner.GetLong(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public PreferenceKind? KindOf(string key) => inner.KindOf(key);
        public void SetInt(string key, int value) => Write(() => inner.SetInt(key, value));
        public void SetFloat(string key, float value) => Write(() => inner.SetFloat(key, value));
        public void SetString(string key, string value) => Write(() => inner.SetString(key, value));
        public void DeleteKey(string key) => Write(() => inner.DeleteKey(key));
        public void DeleteAll() => Write(inner.DeleteAll);
        /// <summary>
        /// Not guarded itself: a value set on this wrapper inside the batch throws there, so the
        /// exception passes through the inner store's batch, which must then leave nothing half
        /// written.
        /// </summary>
        public void Batch(Action writes) => inner.Batch(writes);
    }

    /// <summary>
    /// Headless is forced on whatever the caller passed, and a missing setup means a default one.
    /// </summary>
    static (int Exit, string Out, string Err, GameHost Host) Run(RunOptions options, HostSetup? setup = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new GameHost(options with { Headless = true }, (setup ?? new HostSetup()) with { Stdout = stdout, Stderr = stderr });
        int exit = host.Run();
        return (exit, stdout.ToString(), stderr.ToString(), host);
    }

    /// <summary>
    /// Blank lines are dropped, so a closing newline does not hide the last message. Text with no
    /// words in it makes Last throw, which also fails the test.
    /// </summary>
    static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

    [Fact]
    public void A_disk_that_fills_during_play_ends_the_run_with_its_cause_and_the_store_whole()
    {
        using var dir = new TempDir();
        // The first level is won a little after frame 400; the disk fills just before.
        var setup = new HostSetup { WrapPreferences = p => new FillingDisk(p, fullFromFrame: 300) };

        var (exit, stdout, stderr, host) = Run(new RunOptions { Autoplay = true, Levels = 3, Frames = 20_000, DataDirectory = dir.Path }, setup);

        Assert.True(exit == ExitCodes.SetupError, stderr);
        Assert.Equal("", stdout);
        Assert.StartsWith("error: ", LastLine(stderr));
        Assert.Contains("the disk is full", LastLine(stderr));
        // The cause is what the player reads last, not a stack trace above it.
        Assert.DoesNotContain("\n   at ", stderr);
        // The first win comes soon after frame 400 and its writes fail, so 1000 leaves room while
        // staying far below the limit of 20,000.
        Assert.True(host.Loop!.FramesRun < 1000, "the run stopped at the fault, not at a limit");
        Assert.DoesNotContain("nothing has happened", stderr);
        // Neither half of the level's end was stored: level and money agree.
        using var prefs = SqlitePreferenceStore.Open(dir.Path);
        // The defaults describe a new game, so a key that was never written reads the same as an
        // untouched one. Had only the level been stored, this would read 2 with no money.
        Assert.Equal((1, 1, 0f), (prefs.GetInt("CurrentLevel", 1), prefs.GetInt("ReachedLevel", 1), prefs.GetFloat("PlayerMoney")));
    }

    /// <summary>
    /// The cases cover a missing value and a text where a number belongs, and a key besides the
    /// level.
    /// </summary>
    [Theory]
    [InlineData("CurrentLevel", "NULL")]
    [InlineData("CurrentLevel", "'three'")]
    [InlineData("VibrationState", "NULL")]
    public void A_damaged_stored_value_is_repaired_and_the_run_plays_on(string key, string sqlValue)
    {
        using var dir = new TempDir();
        // Writing the key first creates its row; without one the UPDATE below would change nothing
        // and no damage would be met.
        using (var prefs = SqlitePreferenceStore.Open(dir.Path)) prefs.SetInt(key, 1);
        // With pooling off, disposing the connection really closes the file before the host opens
        // it.
        using (var db = new SqliteConnection($"Data Source={dir.File(SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = $"UPDATE prefs SET value = {sqlValue} WHERE key = '{key}'";
            c.ExecuteNonQuery();
        }

        var (exit, stdout, stderr, _) = Run(new RunOptions { Autoplay = true, Levels = 1, Frames = 5000, DataDirectory = dir.Path });

        Assert.True(exit == 0, stderr);
        // The frame count is taken from the output itself, so every other field is fixed and this
        // one is left open. Level 2 after one win shows that play began at level 1.
        Assert.Equal("summary: levels=1 won=1 lost=0 frames=" + stdout.Split("frames=")[1].Split(' ')[0] + " level=2 money=52 boosters=0 spent=0", stdout.Trim());
        // Exactly one line may report the damage, so a value that was reported again at each read
        // would fail here.
        Assert.Single(stderr.Split('\n'), l => l.Contains($"Stored value \"{key}\" was damaged"));
    }

    [Fact]
    public void A_summary_field_that_cannot_be_read_fails_the_run_instead_of_printing_it()
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new GameHost(new RunOptions { Headless = true, Frames = 5, DataDirectory = dir.Path }, new HostSetup { Stdout = stdout, Stderr = stderr });
        // The field throws only when the summary is read, after five sound frames. Empty stdout
        // then shows that the fields that could be read are not printed either.
        host.Summary.Add("broken", () => throw new InvalidOperationException("no value"));

        Assert.Equal(ExitCodes.SetupError, host.Run());
        Assert.Equal("", stdout.ToString());
        Assert.Contains("'broken' cannot be read: no value", LastLine(stderr.ToString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_the_first_goes_on(bool lockFileDeleted)
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        // Set inside the summary field below, so it stays null until the first run reaches its
        // summary.
        AppRun? second = null;
        var first = new GameHost(new RunOptions { Headless = true, Frames = 3, DataDirectory = dir.Path }, new HostSetup { Stdout = stdout, Stderr = new StringWriter() });
        // Asked while the first copy still holds its folder: the real executable, as a second process.
        first.Summary.Add("probe", () =>
        {
            // The lock file disappears while the first copy is still running, so the refusal must
            // not depend on the second copy finding that file.
            if (lockFileDeleted) File.Delete(dir.File(Product.LockFileName));
            second = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", dir.Path]);
            return "done";
        });

        Assert.Equal(0, first.Run());
        Assert.StartsWith("summary: probe=done", stdout.ToString());
        Assert.True(second!.ExitCode == ExitCodes.SetupError, second.ToString());
        Assert.Equal("", second.Stdout);
        Assert.Contains("is in use by another running copy of the game", second.Stderr);
        // Once the first has stopped the folder is free again.
        Assert.Equal(0, Run(new RunOptions { Frames = 3, DataDirectory = dir.Path }).Exit);
    }
}
