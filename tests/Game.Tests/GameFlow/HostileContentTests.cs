/*
 * Feeds damaged or oversized content files to ContentCheck and checks the problems it reports, as
 * well as the names ResourceStore accepts. Most tests copy the shipped JSON files into a temporary
 * folder with ShippedCopy, put bad files over or beside them with Place, then run the check on a
 * store opened on that folder. The shipped files alone give no problems, so what is reported comes
 * from the file that was placed. Time and memory are measured around the check only, not around
 * the making of the files.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Game.GameFlow;

namespace Game.Tests.GameFlow;

/// <summary>
/// Content files made to hang or exhaust the game, each dropped into a copy of the shipped
/// assets: the start-up check refuses every one with the file and the field named, quickly and
/// without taking much memory.
/// </summary>
public class HostileContentTests
{
    const string Level = "Levels/GameScene3";

    /// <summary>
    /// In this kind of raw string only doubled braces are filled in, so the single ones stay as
    /// JSON. A count of 2 gives two objects with the ids 0 and 1, both at x 0.
    /// </summary>
    static string Holders(int count) =>
        string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{ "holderOrderID": {{i}}, "x": 0 }"""));

    /// <summary>
    /// The arguments are pasted in as JSON text, which is why the card colour brings its own quotes
    /// and numbers like 1e38 arrive unparsed. A case changes one thing and leaves the rest alone,
    /// so the message can be traced to that change.
    /// </summary>
    static string LevelWith(string holders = """{ "holderOrderID": 0, "x": 0 }""", string stack = "\"Blue\"", string target = "30", string line = "1.8") => $$"""
    {
      "maxMatchCount": {{target}},
      "colors": [ { "color": "Blue", "matchValueToUnlock": 0 } ],
      "manuelStackData": [ { "colors": [{{stack}}] } ],
      "layout": { "dashedLineHeight": {{line}}, "spawnPoint": { "x": 0, "y": 2.6, "z": -1 }, "holders": [ {{holders}} ] }
    }
    """;

    /// <summary>
    /// The two card counts stop at different checks. A card takes about 6 bytes, so 100,000 make
    /// some 600 KB, under the cap of 1,048,576, and the card count is refused. A million make about
    /// 6 MB and the file is refused by size. Control characters in a field name must come back
    /// written out as text, never raw.
    /// </summary>
    public static TheoryData<string, string, string, string> Files => new()
    {
        // name, resource path, content ("fifo", "device", "big" make the file itself), expected start of the message
        { "20,000 holders at one x", Level, LevelWith(holders: Holders(20_000)), "assets/Levels/GameScene3.json: layout.holders: 20000 holders; at most 7" },
        { "a scripted stack of 100,000 cards", Level, LevelWith(stack: string.Join(",", Enumerable.Repeat("\"Red\"", 100_000))),
            "assets/Levels/GameScene3.json: manuelStackData[0].colors: 100000 cards" },
        { "a scripted stack of a million cards", Level, LevelWith(stack: string.Join(",", Enumerable.Repeat("\"Red\"", 1_000_000))),
            "assets/Levels/GameScene3.json: the file is " },
        { "a line that cannot be reached", Level, LevelWith(line: "1e38"), "assets/Levels/GameScene3.json: layout.dashedLineHeight: " },
        { "a target that cannot be reached", Level, LevelWith(target: "2147483647"), "assets/Levels/GameScene3.json: maxMatchCount: 2147483647 is above" },
        { "an unknown field", Level, LevelWith().Replace("\"maxMatchCount\"", "\"bonus\": 1, \"maxMatchCount\""), "assets/Levels/GameScene3.json: bonus: unknown field 'bonus'" },
        { "an unknown field named with terminal controls", Level, LevelWith().Replace("\"maxMatchCount\"", "\"\\u001b[2J\\n\": 1, \"maxMatchCount\""),
            "assets/Levels/GameScene3.json: ['\\x1b[2J\\x0a']: unknown field '\\x1b[2J\\x0a'" },
        { "scene lists outside assets/", "GameSettings", """{ "SelectedSceneLoadSettings": "../../../../etc/passwd" }""",
            "assets/GameSettings.json: SelectedSceneLoadSettings: not a resource name inside assets/" },
        { "an empty build identity", "GameConfigs", "{}", "assets/GameConfigs.json: productName: missing" },
        { "an empty file", Level, "", "assets/Levels/GameScene3.json: the file is empty" },
        { "a file over the size cap", Level, "big", "assets/Levels/GameScene3.json: the file is 2097152 bytes; a content file has at most 1048576" },
        { "a named pipe", Level, "fifo", "assets/Levels/GameScene3.json: the file is a named pipe" },
        { "a device", Level, "device", "assets/Levels/GameScene3.json: the file is a device" },
        { "text that is not UTF-8", Level, "latin1", "assets/Levels/GameScene3.json: the file is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hostile_file_is_refused_with_file_and_field_quickly_and_in_little_memory(string name, string path, string content, string message)
    {
        // The name only labels the case in the test results, and the discard marks it as used.
        _ = name;
        using var assets = ShippedCopy();
        Place(assets.Root, path, content);
        var store = new ResourceStore(assets.Root);

        // This counter covers the current thread alone, so tests running in parallel do not add to
        // it.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var problems = ContentCheck.Run(store);
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Compares only the start of the message, and other problems may stand beside it in the
        // list.
        Assert.Contains(problems, p => p.StartsWith(message, StringComparison.Ordinal));
        // Loose bounds: the faults above took tens of seconds and gigabytes.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
        // The bound is 256 MB written as a shift by 20 bits, and the shift back gives megabytes
        // for the message.
        Assert.True(allocated < 256L << 20, $"allocated {allocated >> 20} MB");
    }

    [Fact]
    public void The_check_stops_after_a_handful_of_problems()
    {
        using var assets = ShippedCopy();
        for (int i = 0; i < 50; i++) Place(assets.Root, $"Levels/Broken{i:00}", """{ "maxMatchCount": 0 }""");

        var problems = ContentCheck.Run(new ResourceStore(assets.Root));

        // The list holds the allowed number of problems plus one closing line that says the check
        // stopped.
        Assert.Equal(ContentCheck.MaxProblems + 1, problems.Count);
        Assert.Equal($"the check stopped after {ContentCheck.MaxProblems} problems", problems[^1]);
    }

    // A run alone in its process reads the level files on a thread of their own beside the settings.
    [Theory]
    [InlineData("nothing")]
    [InlineData("settings and levels")]
    [InlineData("many levels")]
    [InlineData("a pipe among the levels")]
    public void Reading_the_levels_beside_the_settings_finds_the_same_problems_in_the_same_order(string broken)
    {
        using var assets = ShippedCopy();
        // "nothing" has no case here on purpose: the copy stays as shipped and both runs must come
        // back empty.
        switch (broken)
        {
            case "settings and levels":
                // Faults in the settings, in one level and in a missing level together, so the
                // order across the two kinds of files is tested too.
                Place(assets.Root, "GameConfigs", "{}");
                Place(assets.Root, Level, LevelWith(target: "0"));
                File.Delete(Path.Combine(assets.Root, "Levels", "GameScene5.json"));
                break;
            case "many levels":
                for (int i = 0; i < 50; i++) Place(assets.Root, $"Levels/Broken{i:00}", """{ "maxMatchCount": 0 }""");
                break;
            case "a pipe among the levels":
                Place(assets.Root, Level, "fifo");
                break;
        }

        var plain = ContentCheck.Run(new ResourceStore(assets.Root));
        // Each run gets its own store, so the second cannot lean on anything the first has loaded.
        var beside = ContentCheck.RunWithLevelsBeside(new ResourceStore(assets.Root));

        Assert.Equal(plain, beside);
        // Two empty lists would also be equal, so this makes sure that the broken cases did report
        // something.
        Assert.Equal(broken == "nothing", plain.Count == 0);
    }

    [Fact]
    public void A_resource_name_cannot_leave_the_assets_folder()
    {
        var store = new ResourceStore(ResourceStore.DefaultAssetsDirectory());
        // One name for each way out or odd form: a leading parent step, one in the middle, an
        // absolute path, an empty part, a backslash and a control character.
        foreach (var bad in new[] { "../outside", "Levels/../../x", "/etc/passwd", "Levels//x", "a\\b", "Levels/\u0001" })
            Assert.Contains("not a resource name", Assert.Throws<AssetException>(() => store.Load<object>(bad)).Message);
        // A proper name still loads from the same store, so the refusals above are about the
        // names.
        Assert.NotNull(store.Load<Ark.Roost.Settings.GameConfigsSO>("GameConfigs"));
    }

    /// <summary>
    /// The caller owns the folder and disposes of it. Subfolders are kept by relative path, since
    /// resource names such as Levels/GameScene3 depend on them.
    /// </summary>
    static TempAssets ShippedCopy()
    {
        var assets = new TempAssets();
        var from = ResourceStore.DefaultAssetsDirectory();
        foreach (var file in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets.Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return assets;
    }

    /// <summary>
    /// Four content words make a special file: fifo, device, big and latin1. Anything else is
    /// written as the file's text, the empty string included.
    /// </summary>
    static void Place(string root, string path, string content)
    {
        var file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A shipped file may already be there, and neither a pipe nor a link can be made over an
        // existing path. Deleting a file that is not there does nothing.
        File.Delete(file);
        switch (content)
        {
            case "fifo":
                // Waits for the command to end, so the pipe exists before the check looks at the
                // folder.
                using (var p = Process.Start("mkfifo", [file])) p.WaitForExit();
                break;
            case "device":
                // This device never reaches an end, so reading it as a whole file would not
                // finish.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "big":
                // 2 << 20 is 2,097,152 bytes, less two for the braces. The result is still an
                // empty JSON object, so only its size can be the reason for refusal.
                File.WriteAllText(file, "{" + new string(' ', (2 << 20) - 2) + "}");
                break;
            case "latin1":
                // Latin-1 writes the accented letter as the single byte E9. In UTF-8 that byte
                // must be followed by continuation bytes, and here a quote follows.
                File.WriteAllBytes(file, Encoding.Latin1.GetBytes("{ \"maxMatchCount\": 30, \"caf\u00e9\": 1 }"));
                break;
            default:
                File.WriteAllText(file, content);
                break;
        }
    }
}
