/*
 * Runs the forge through Repository.Forge, which returns the exit code and both output streams,
 * and judges it by those and by the files it leaves. Tests that write work on a GameCopy inside a
 * temporary Folder, so the shipped assets are only read, and Written takes the snapshots that are
 * compared. Further tests call LevelBuilder directly to reach the level limits, and play the same
 * levels and seeds in the rules model and the real scene to compare the results.
 */
using Engine;
using Game.Puzzle.Level;

namespace LevelForge.Tests;

/// <summary>The forge's command line on small curves: what it writes, what it refuses, and that a seed decides it all.</summary>
public class ForgeTests
{
    // Six game levels in teeth of two, a few seeds each: quick, and still every step of a real run.
    const string SmallCurve = """
        { "levels": 6, "seeds": 6, "openingLevels": 2, "openingRate": 0.8, "period": 2,
          "relief": [ { "level": 1, "rate": 0.95 } ], "hard": [ { "level": 1, "rate": 0.75 } ],
          "tolerance": 0.25, "floor": 0.05, "teach": 0.6, "boosterGain": 0 }
        """;

    /// <summary>
    /// Snapshots what a run may change, as text keyed by path relative to the assets folder, with
    /// the report page under the key "docs". Relative keys let copies in different folders compare
    /// equal. Data files other than the levels and SceneLoadSettings.json are not covered.
    /// </summary>
    static Dictionary<string, string> Written(string assets, string docs)
    {
        var files = Directory.GetFiles(Path.Combine(assets, "Levels")).Append(Path.Combine(assets, "SceneLoadSettings.json"))
            .ToDictionary(f => Path.GetRelativePath(assets, f), File.ReadAllText);
        files["docs"] = File.ReadAllText(docs);
        return files;
    }

    [Fact]
    public void The_same_seed_writes_the_same_files_whatever_the_threads_and_another_seed_other_levels()
    {
        using var dir = new Folder();
        var curve = dir.File("curve.json");
        File.WriteAllText(curve, SmallCurve);
        // Each run gets its own copy of the assets under its own name, so a later run cannot start
        // from levels an earlier one wrote. The error stream becomes the assertion message if the
        // run fails.
        Dictionary<string, string> Forge(string name, int seed, int threads)
        {
            var (assets, docs) = dir.GameCopy(name);
            var run = Repository.Forge("--curve", curve, "--seed", seed.ToString(), "--threads", threads.ToString(), "--assets", assets, "--docs", docs);
            Assert.True(run.Exit == 0, run.Err);
            return Written(assets, docs);
        }

        var one = Forge("one", 3, threads: 1);
        var many = Forge("many", 3, threads: 5);
        var other = Forge("other", 4, threads: 5);

        Assert.Equal(one, many);
        // The copy starts with all the shipped game levels, so finding exactly GameScene1 to
        // GameScene6 also proves that the run removed the surplus files. The prefix leaves the
        // tutorials out, and both sides are sorted the same way.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"Levels/GameScene{n}.json").Order(), one.Keys.Where(k => k.StartsWith("Levels/GameScene")).Order());
        Assert.Contains("\"repeatFrom\"", one["SceneLoadSettings.json"]);
        // The table has a row per level, tutorials first, each with both rates.
        Assert.Matches(@"\| 8 \| GameScene6 \|.*\| \d+ % \| \d+ % \|", one["docs"]);
        // Only the level files are compared, so a difference in the report or the scene list alone
        // would not satisfy this.
        Assert.NotEqual(one.Where(f => f.Key.StartsWith("Levels/GameScene")), other.Where(f => f.Key.StartsWith("Levels/GameScene")));
    }

    [Fact]
    public void A_curve_it_cannot_meet_names_the_level_and_what_it_reached_and_writes_nothing()
    {
        using var dir = new Folder();
        var curve = dir.File("curve.json");
        // Four seeds give rates in quarters: 30 % within a point cannot be had.
        File.WriteAllText(curve, """
            { "levels": 3, "seeds": 4, "openingLevels": 0, "period": 2,
              "relief": [ { "level": 1, "rate": 1 } ], "hard": [ { "level": 1, "rate": 0.3 } ],
              "tolerance": 0.01, "floor": 0.05, "teach": 0, "boosterGain": 0 }
            """);
        var (assets, docs) = dir.GameCopy("game");
        // Taken before the run, because the copy already holds the shipped levels: writing nothing
        // means these texts stay as they are, not that the folder is empty.
        var before = Written(assets, docs);

        var run = Repository.Forge("--curve", curve, "--assets", assets, "--docs", docs);

        Assert.Equal(1, run.Exit);
        // The two numbers differ by the two tutorials played first, so game level 2 is level 4. It
        // is the one held to the hard rate of 0.3, and with four seeds the nearest reachable rate
        // is 25 %.
        Assert.Contains("error: the curve cannot be met at game level 2 (level 4 in the game): it asks 30 % ± 1 %", run.Err);
        Assert.Matches(@"target \d+ gave \d+ %", run.Err);
        Assert.Equal(before, Written(assets, docs));
    }

    [Theory]
    [InlineData("\"levels\": 0", "levels: 0")]
    [InlineData("\"tolerance\": 1.5", "tolerance: 1.5 is not a rate")]
    [InlineData("\"hard\": [ { \"level\": 1, \"rate\": 0.99 } ]", "the relief (95 %) is not easier than the hard level (99 %)")]
    [InlineData("\"colours\": 3", "colours")]
    public void A_broken_curve_file_is_refused_naming_the_field(string change, string problem)
    {
        using var dir = new Folder();
        var curve = dir.File("curve.json");
        // The name keeps its quotes, so "levels" cannot match inside "openingLevels". A field
        // found in the small curve has its value replaced, be it a plain value or a whole
        // bracketed list; "colours" is absent and is therefore inserted at the front.
        var field = change.Split(':')[0];
        // The small curve with one field replaced or added.
        var text = SmallCurve.Contains(field) ? System.Text.RegularExpressions.Regex.Replace(SmallCurve, System.Text.RegularExpressions.Regex.Escape(field) + @":\s*(\[[^\]]*\]|[^,}]+)", change) : SmallCurve.Replace("{ \"levels\"", "{ " + change + ", \"levels\"");
        File.WriteAllText(curve, text);

        var run = Repository.Forge("--curve", curve, "--assets", dir.GameCopy("game").Assets);

        Assert.Equal(1, run.Exit);
        Assert.StartsWith($"error: {curve}: ", run.Err);
        Assert.Contains(problem, run.Err);
    }

    /// <summary>
    /// Each row pairs a design with part of the message it must cause. The second keeps to the cap
    /// of seven holders, so it is the gapped spacing that gets it refused.
    /// </summary>
    public static TheoryData<Design, string> OutsideTheLimits => new()
    {
        { new Design(8, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 4, Unlock.AtStart, 0), "holders: 8 holders; at most 7" },
        { new Design(7, Spacing.Gapped, Piles.Empty, Opening.None, Line.Normal, 4, Unlock.AtStart, 0), "closer than 0.8" },
        { new Design(5, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 9, Unlock.AtStart, 0), "colors: 9 entries" },
    };

    [Theory]
    [MemberData(nameof(OutsideTheLimits))]
    public void A_design_outside_the_level_files_limits_is_refused_by_the_games_own_check(Design design, string problem)
    {
        var e = Assert.Throws<ForgeException>(() => LevelBuilder.Build(design, 100, 1, "GameScene9.json"));
        Assert.Contains("outside the level file's limits: GameScene9.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Check_refuses_a_level_file_outside_the_limits_naming_the_file_and_the_field()
    {
        using var dir = new Folder();
        var good = Path.Combine(Repository.Assets, "Levels", "GameScene1.json");
        var bad = dir.File("GameScene1.json");
        // This depends on the shipped file containing exactly this text: if its line height
        // changes, Replace alters nothing and the "bad" file stays valid. Both files have the same
        // name, so only the full path tells them apart in the output.
        File.WriteAllText(bad, File.ReadAllText(good).Replace("\"dashedLineHeight\": 1.8", "\"dashedLineHeight\": 7"));

        var run = Repository.Forge("check", good, bad);

        Assert.Equal(1, run.Exit);
        Assert.Contains($"{good}: a level within the limits", run.Out);
        // Dropping "layout." lets the check pass whether the field is named alone or with its
        // parent.
        Assert.Contains($"error: {bad}: dashedLineHeight: 7 is above 5", run.Err.Replace("layout.", ""));
    }

    [Fact]
    public void The_rules_model_plays_the_very_game_the_scene_plays_seed_for_seed()
    {
        // A spread of the shipped levels: early, middle and late, with piles, scripts and unlocks among them.
        var store = new ResourceStore(Repository.Assets);
        using var stage = new Stage(Repository.Assets);
        // Level numbers count the tutorials first, while scene names start after them: with two
        // tutorials, number 6 is GameScene4. The numbers listed below must therefore be greater
        // than t.
        int t = stage.Tutorials.Count;
        var levels = new[] { 6, 40, 75, 100 }.Select(n =>
        {
            var path = LevelCatalog.PathOf("GameScene" + (n - t));
            return stage.Game(store.LoadRequired<LevelDataSO>(path), File.ReadAllText(store.FileOf(path)), n);
        }).ToList();
        // Four levels by five seeds by two modes make 40 plays, laid out in pairs: the model at an
        // even index and the game with the same level and seed right after it. The comparison loop
        // steps by two and relies on this order.
        var plays = Enumerable.Range(0, levels.Count).SelectMany(i => Enumerable.Range(1, 5).SelectMany(s => new[] { new Play(i, s, PlayMode.Model), new Play(i, s, PlayMode.Game) })).ToList();

        // The results are read by the index of their play, so Run has to return them in the order
        // of the list, whichever thread finishes first.
        var results = new Player(Environment.ProcessorCount).Run(levels, plays);

        for (int k = 0; k < plays.Count; k += 2)
            Assert.True((results[k].Won, results[k].Moves) == (results[k + 1].Won, results[k + 1].Moves),
                $"level {levels[plays[k].Index].Number}, seed {plays[k].Seed}: the model {(results[k].Won ? "won" : "lost")} in {results[k].Moves} moves, the game {(results[k + 1].Won ? "won" : "lost")} in {results[k + 1].Moves}");
        Assert.Contains(results, r => !r.Won); // the sample holds losses too, not only easy wins
    }
}
