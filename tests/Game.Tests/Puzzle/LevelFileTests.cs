/*
 * Checks that level files load, that the shipped ones are valid, and that a broken one is reported
 * by file and field. The broken cases start from one small valid level: Edit changes or removes a
 * single field, TempAssets writes the result to a temporary asset folder, and loading it has to
 * throw an AssetException naming the place. LevelCatalog.ForScene takes no store, so a GameWorld
 * is created before each call to it. The remaining tests work on a ResourceStore directly, one of
 * them from eight threads at once.
 */
using System.Text.Json.Nodes;
using Ark.Roost.Settings;
using Engine;
using Game.GameFlow;
using Game.Puzzle.Level;

namespace Game.Tests.Puzzle;

public class LevelFileTests
{
    // A small valid level; each broken case edits one field of it.
    const string ValidLevel = """
    {
      "maxMatchCount": 30,
      "colors": [ { "color": "Blue", "matchValueToUnlock": 0 }, { "color": "Red", "matchValueToUnlock": 10 } ],
      "manuelStackData": [ { "colors": ["Blue", "Blue", "Red"] } ],
      "layout": {
        "dashedLineHeight": 1.8,
        "spawnPoint": { "x": 0, "y": 2.6, "z": -1 },
        "holders": [
          { "holderOrderID": 0, "x": -1.5, "manuelDesignedCardColors": ["Red"] },
          { "holderOrderID": 1, "x": 0, "manuelDesignedCardColors": [] },
          { "holderOrderID": 2, "x": 1.5 }
        ]
      }
    }
    """;

    /// <summary>
    /// Lists the level files and cuts off the folder and its slash, so "Levels/GameScene3" becomes
    /// the scene name "GameScene3".
    /// </summary>
    public static IEnumerable<object[]> ShippedLevelScenes() =>
        new ResourceStore(ResourceStore.DefaultAssetsDirectory()).List(LevelCatalog.Folder)
            .Select(p => new object[] { p[(LevelCatalog.Folder.Length + 1)..] });

    [Fact]
    public void Threads_loading_at_once_share_one_asset_per_file_and_lose_none()
    {
        // The content check reads every level while the set-up thread reads its own files from the same store.
        var store = new ResourceStore(ResourceStore.DefaultAssetsDirectory());
        var paths = store.List(LevelCatalog.Folder);
        const int threads = 8;
        // Each thread writes only its own slot in these arrays, so they need no lock; the joins
        // below make the results visible to the test's thread.
        var seen = new LevelDataSO[threads][];
        var faults = new Exception?[threads];
        // Holds the threads until all eight are ready, so that their first loads overlap instead
        // of running one after another.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // An exception that escapes a thread would end the whole test process, so it is kept
            // and checked after the joins.
            try
            {
                start.SignalAndWait();
                // Half of them from the far end, so two threads meet on each file.
                var order = t % 2 == 0 ? paths : paths.Reverse().ToList();
                var got = order.ToDictionary(p => p, p => store.LoadRequired<LevelDataSO>(p));
                // Puts the assets back into path order whatever order they were loaded in, so that
                // index i means the same file for every thread.
                seen[t] = paths.Select(p => got[p]).ToArray();
            }
            catch (Exception e)
            {
                faults[t] = e;
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // Checked first, because a thread that failed leaves its entry in seen null.
        Assert.All(faults, Assert.Null);
        for (int i = 0; i < paths.Count; i++)
            Assert.All(seen, s => Assert.Same(seen[0][i], s[i]));
        // A load after the race has to return the shared object too; a new one would mean its
        // entry was lost.
        Assert.All(paths.Select((p, i) => (p, i)), e => Assert.Same(seen[0][e.i], store.LoadRequired<LevelDataSO>(e.p)));
    }

    [Theory]
    [MemberData(nameof(ShippedLevelScenes))]
    public void Every_shipped_level_loads_and_validates(string scene)
    {
        _ = new GameWorld();
        var level = LevelCatalog.ForScene(scene);
        Assert.NotNull(level.Layout);
        Assert.True(level.MaxMatchCount > 0);
    }

    [Fact]
    public void Shipped_content_has_no_problems_and_a_level_for_every_listed_scene()
    {
        var store = new ResourceStore(ResourceStore.DefaultAssetsDirectory());
        Assert.Empty(ContentCheck.Run(store));
        var lists = store.LoadRequired<Ark.Roost.Settings.SceneLoadSettingsSO>("SceneLoadSettings");
        // The content check reports listed scenes that have no level; equal counts also rule out a
        // level file that no list mentions.
        Assert.Equal(lists.tutorialScenes.Count + lists.gameSceneList.Count, store.List(LevelCatalog.Folder).Count);
    }

    [Fact]
    public void Valid_fixture_loads_with_its_layout()
    {
        // Parses the text itself; no file has to exist at the path.
        var level = ResourceStore.Parse<LevelDataSO>(ValidLevel, "assets/Levels/GameScene3.json");
        Assert.Equal(30, level.MaxMatchCount);
        Assert.Equal(ColorType.Red, level.Colors[1].color);
        Assert.Equal([ColorType.Blue, ColorType.Blue, ColorType.Red], level.ManuelStackData[0].colors);
        Assert.Equal(new Vector3(0, 2.6f, -1), level.Layout!.spawnPoint!.ToVector3());
        // The third holder leaves the field out, which has to read as an empty list and not as
        // null.
        Assert.Empty(level.Layout.holders[2].manuelDesignedCardColors);
        // The line at 1.8 with cards 0.1 apart leaves room for 18.
        Assert.Equal(18, level.Layout.CardsBelowLine);
    }

    [Fact]
    public void A_level_file_that_starts_with_a_byte_order_mark_loads()
    {
        using var assets = new TempAssets();
        var file = Path.Combine(assets.Root, "Levels", "GameScene3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, ValidLevel, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Guards the test itself: without the mark's first byte in the file, the load below would
        // prove nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(file)[0]);

        var level = new ResourceStore(assets.Root).LoadRequired<LevelDataSO>("Levels/GameScene3");

        Assert.Equal(30, level.MaxMatchCount);
    }

    /// <summary>
    /// Each case gives the path to edit, the raw JSON to put there (null removes the field), the
    /// field the report has to name and a part of its wording. Many sit just past a limit: an
    /// unlock value of 30 equals the target of 30, so that colour could never appear; a holder at
    /// -1 is only 0.5 from its neighbour at -1.5; a line at 0.9 leaves room for 9 cards where a run
    /// takes 10; and 19 cards are one more than the 18 that fit.
    /// </summary>
    [Theory]
    [InlineData("colors[1].color", "\"Teal\"", "colors[1].color", "unknown colour 'Teal'")]
    [InlineData("colors[1].color", "3", "colors[1].color", "a colour must be a name")]
    [InlineData("colors[1].color", null, "colors[1].color", "missing")]
    [InlineData("maxMatchCount", null, "maxMatchCount", "missing")]
    [InlineData("maxMatchCount", "0", "maxMatchCount", "not a positive target")]
    [InlineData("colors[1].matchValueToUnlock", "-5", "colors[1].matchValueToUnlock", "negative")]
    [InlineData("colors[1].matchValueToUnlock", "30", "colors[1].matchValueToUnlock", "never appear")]
    [InlineData("colors[0].matchValueToUnlock", "5", "colors", "no colour is unlocked at match value 0")]
    [InlineData("manuelStackData[0].colors", "[]", "manuelStackData[0].colors", "at least one card")]
    [InlineData("manuelStackData[0].colors", "[\"Blue\", \"Navy\"]", "manuelStackData[0].colors", "entry 1: unknown colour 'Navy'")]
    [InlineData("layout", null, "layout", "missing")]
    [InlineData("layout.holders", "[]", "layout.holders", "no holders")]
    [InlineData("layout.holders[2].holderOrderID", "0", "layout.holders[2].holderOrderID", "already used by holders[0]")]
    [InlineData("layout.holders[1].holderOrderID", null, "layout.holders[1].holderOrderID", "missing")]
    [InlineData("layout.holders[0].holderOrderID", "5", "layout.holders[1].holderOrderID", "ids must rise from left to right")]
    [InlineData("layout.holders[2].x", "2.6", "layout.holders[2].x", "outside the drag range")]
    [InlineData("layout.holders[1].x", "-1", "layout.holders[1].x", "closer than 0.8")]
    [InlineData("layout.holders[0].manuelDesignedCardColors", "[\"Red\", 2]", "layout.holders[0].manuelDesignedCardColors", "entry 1: a colour must be a name")]
    [InlineData("layout.dashedLineHeight", "0", "layout.dashedLineHeight", "not above the holders")]
    [InlineData("layout.dashedLineHeight", "0.9", "layout.dashedLineHeight", "no room for a run of 10")]
    [InlineData("layout.dashedLineHeight", null, "layout.dashedLineHeight", "missing")]
    [InlineData("layout.spawnPoint", null, "layout.spawnPoint", "missing")]
    [InlineData("layout.spawnPoint.y", "1.5", "layout.spawnPoint.y", "not above the dashed line")]
    [InlineData("layout.holders[0].manuelDesignedCardColors",
        "[\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Red\",\"Blue\",\"Blue\",\"Blue\",\"Blue\",\"Blue\",\"Blue\",\"Blue\",\"Blue\",\"Blue\"]",
        "layout.holders[0].manuelDesignedCardColors", "reach the dashed line")]
    [InlineData("layout.holders[0].shape", "\"round\"", "layout.holders[0].shape", "unknown field 'shape'")]
    [InlineData("maxMatchCount", "2147483647", "maxMatchCount", "above 10000")]
    [InlineData("maxMatchCount", "\"lots\"", "maxMatchCount", "expected a whole number")]
    [InlineData("layout.holders[1].x", "\"left\"", "layout.holders[1].x", "expected a number")]
    [InlineData("layout.dashedLineHeight", "1e38", "layout.dashedLineHeight", "above 5; with the line that high a level could not be lost")]
    [InlineData("layout.spawnPoint.y", "9", "layout.spawnPoint.y", "more than 3 above the dashed line")]
    [InlineData("layout.spawnPoint.z", "-100", "layout.spawnPoint.z", "more than 5 from the row")]
    public void Broken_level_names_the_file_and_the_field(string edit, string? rawValue, string field, string problem)
    {
        var json = Edit(ValidLevel, edit, rawValue);
        using var assets = new TempAssets().Write("Levels/GameScene3", json);
        // The world has to exist before the catalog is asked, and it is given the temporary folder
        // so the edited file is the one read.
        _ = new GameWorld(assets.Root);

        var e = Assert.Throws<AssetException>(() => LevelCatalog.ForScene("GameScene3"));

        Assert.Equal("assets/Levels/GameScene3.json", e.File);
        // The field reported is not always the one edited. Giving holder 0 the id 5 is reported on
        // holder 1, whose id 1 then fails to rise, and locking the first colour is reported on the
        // whole colors list.
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"assets/Levels/GameScene3.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Problem);
        // In the file's own terms, not the program's.
        Assert.DoesNotContain(".NET", e.Message);
        Assert.DoesNotContain("System.", e.Message);
        Assert.DoesNotContain("LevelDataSO", e.Message);
    }

    [Fact]
    public void A_listed_scene_without_a_level_file_is_reported_by_file()
    {
        // One valid level, one with a negative target and, for the third listed scene, no file.
        using var assets = new TempAssets()
            .Write("Levels/GameScene1", ValidLevel)
            .Write("Levels/GameScene2", Edit(ValidLevel, "maxMatchCount", "-1"));
        var store = new ResourceStore(assets.Root);
        var scenes = new SceneLoadSettingsSO
        {
            gameSceneList = { new("Scenes/GameScene1.scene"), new("Scenes/GameScene2.scene"), new("Scenes/GameScene3.scene") },
        };

        var problems = LevelCatalog.Validate(store, scenes);

        // Validate collects problems instead of stopping at the first. Two means the valid level
        // added none, and they come in the order of the scene list.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("assets/Levels/GameScene2.json: maxMatchCount: ", problems[0]);
        Assert.StartsWith("assets/Levels/GameScene3.json: file not found", problems[1]);
    }

    /// <summary>Sets (or with a null value removes) the field at a path such as "layout.holders[2].x".</summary>
    static string Edit(string json, string path, string? rawValue)
    {
        var root = JsonNode.Parse(json)!;
        // Gives every index a part of its own: "layout.holders[2].x" becomes layout, holders, [2],
        // x.
        var parts = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        JsonNode node = root;
        // Stops one part short, because the last one has to be set or removed on its parent.
        for (int i = 0; i < parts.Length - 1; i++) node = Child(node, parts[i]);
        var last = parts[^1];
        // The JSON text "null" also parses to a null node, so it would remove the field just as a
        // null argument does.
        var value = rawValue == null ? null : JsonNode.Parse(rawValue);
        // An index edits an array: removal closes the gap and shifts later entries down, and
        // setting needs an existing entry. A name edits an object, where setting also adds a field
        // that was not there, as the "shape" case relies on.
        if (last.StartsWith('['))
        {
            int index = int.Parse(last.Trim('[', ']'));
            if (value == null) node.AsArray().RemoveAt(index);
            else node.AsArray()[index] = value;
        }
        else if (value == null) node.AsObject().Remove(last);
        else node.AsObject()[last] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// One step down the tree, by index for a part such as "[2]" and by name otherwise. The path
    /// has to exist up to here: an index out of range throws, and a missing name gives null, on
    /// which the next step fails.
    /// </summary>
    static JsonNode Child(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part.Trim('[', ']'))]! : node[part]!;
}
