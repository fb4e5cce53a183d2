using Engine;

namespace Deckhold.Tests.Autoplay;

/// <summary>Reading what an autoplay run left behind: its log lines and its stored progress.</summary>
static class AutoplayRuns
{
    public const string LinePrefix = "autoplay: ";

    /// <summary>The bot's line for each counted level, in order ("autoplay: level 3 won, money 150").</summary>
    public static List<string> LevelLines(string stderr) =>
        Lines(stderr).Where(l => l.StartsWith(LinePrefix + "level ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// What each won level paid, in order, from the money moves the log reports
    /// ("-----> Analytics Transaction : earn 52 -> 104 (level_end)"): its 50, and the Add upgrade's coins for each
    /// run it blasted.
    /// </summary>
    public static List<float> Rewards(string stderr) =>
        Lines(stderr).Where(l => l.Contains("Analytics Transaction : earn ", StringComparison.Ordinal) && l.EndsWith("(level_end)", StringComparison.Ordinal))
            .Select(l => float.Parse(l.Split("earn ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>Anything the bot warned about: a stall, or a row that settled otherwise than the rules say.</summary>
    public static List<string> Warnings(string stderr) =>
        Lines(stderr).Where(l => l.StartsWith("warning: " + LinePrefix, StringComparison.Ordinal)).ToList();

    static IEnumerable<string> Lines(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The level a line names and how it ended, and the money it reports.</summary>
    public static (int Level, bool Won, float Money) Parse(string line)
    {
        // "autoplay: level 3 won, money 150"
        var f = line[LinePrefix.Length..].Replace(",", "").Split(' ');
        return (int.Parse(f[1]), f[2] == "won", float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The stored level and money, read back from the preferences file the run wrote.</summary>
    public static (int Level, float Money) Stored(string dataDir)
    {
        using var prefs = SqlitePreferenceStore.Open(dataDir);
        Assert.Null(prefs.MovedAsidePath);
        return (prefs.GetInt("CurrentLevel", 1), prefs.GetFloat("PlayerMoney", 0f));
    }

    /// <summary>A copy of the shipped assets whose first level is lost on its first drop, every time.</summary>
    public static string AssetsWithALosingFirstLevel(TempDir dir)
    {
        var root = Path.Combine(dir.Path, "assets");
        CopyTree(ResourceStore.DefaultAssetsDirectory(), root);
        // Eleven cards on the only holder, with ten below the line.
        File.WriteAllText(Path.Combine(root, "Levels", "TutorialScene1.json"), """
        {
          "maxMatchCount": 20,
          "colors": [ { "color": "Blue", "matchValueToUnlock": 0 } ],
          "manuelStackData": [ { "colors": ["Blue", "Red", "Blue", "Red", "Blue", "Red", "Blue", "Red", "Blue", "Red", "Blue"] } ],
          "layout": {
            "dashedLineHeight": 1.0,
            "spawnPoint": { "x": 0, "y": 2.6, "z": -1 },
            "holders": [ { "holderOrderID": 0, "x": 0 } ]
          }
        }
        """);
        return root;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
