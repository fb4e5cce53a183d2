/*
 * Checks that debug options belong to one world each and that clearing preferences reaches the
 * store on disk. The first test compares instances across two worlds; the second writes values to
 * a SQLite store, clears them through the options and opens the store again to see what was kept.
 */
using Ark.Roost.DebugSystems;
using Engine;

namespace Roost.Tests.DebugSystems;

public class DebugOptionsTests
{
    [Fact]
    public void Each_world_has_its_own_current_options_listed_by_its_panel()
    {
        var first = new GameWorld();
        Assert.Null(DebugOptions.Current);
        var options = DebugOptions.Create(first.World);
        Assert.Same(options, DebugOptions.Current);
        Assert.Same(options, DebugOptions.Create(first.World));
        var row = Assert.Single(DebugPanel.Of(first.World).Items);
        Assert.Equal((nameof(DebugOptions.ClearStoredPreferences), DebugOptionKind.Action), (row.Name, row.Kind));

        // Creating a world makes it the current one, so Current is null again although the first
        // world still has its options. Creating options twice for the same world returns the same
        // instance.
        var second = new GameWorld();
        Assert.Null(DebugOptions.Current);
        Assert.NotSame(options, DebugOptions.Create(second.World));
    }

    [Fact]
    public void Clearing_the_stored_preferences_logs_it_and_empties_the_real_store()
    {
        // A folder with a fresh GUID keeps runs from reading each other's preferences.
        var folder = Path.Combine(Path.GetTempPath(), "deckhold-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var game = new GameWorld();
            // The store must be closed before it is opened again below, so that the second reading
            // comes from the file and not from the first store's memory.
            using (var store = SqlitePreferenceStore.Open(folder))
            {
                game.World.Prefs = store;
                store.SetInt("CurrentLevel", 7);
                store.SetFloat("PlayerMoney", 1234.5f);
                store.SetString("User_Journey-Latest_Report", "Journey_3_Started");
                var options = DebugOptions.Create(game.World);
                var changed = 0;
                options.PropertyChanged += (_, _) => changed++;

                options.ClearStoredPreferences();

                Assert.Single(game.Lines("Clearing all stored preferences"));
                Assert.Equal(1, changed);
                Assert.False(store.HasKey("CurrentLevel"));
                // Defaults come back, and the store takes new values at once.
                Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel", 1));
                // Written after the clearing, so finding it on reopening shows that only the
                // earlier values were removed.
                store.SetInt("ReachedLevel", 2);
            }
            // Disposed when the try block ends, before the finally block deletes the folder that
            // holds its file.
            using var reopened = SqlitePreferenceStore.Open(folder);
            Assert.False(reopened.HasKey("PlayerMoney") || reopened.HasKey("User_Journey-Latest_Report") || reopened.HasKey("CurrentLevel"));
            Assert.Equal(2, reopened.GetInt("ReachedLevel"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
