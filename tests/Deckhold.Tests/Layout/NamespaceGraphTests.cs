namespace Deckhold.Tests.Layout;

/// <summary>
/// Inside each layer the namespaces use one another in one direction only: in the game the scene builders
/// sit on top, the rules and the level data at the bottom; in the host the loop and the recording below the
/// run that uses them. Read from the compiled code and from the sources (see <see cref="NamespaceGraph"/>).
/// </summary>
public class NamespaceGraphTests
{
    // The analytics client is not listed: its published names put the request descriptor in WispSDK.DataModels
    // with its kind in WispSDK, and the client builds those records, so its two namespaces use each other.
    public static TheoryData<string, string> Layers => new()
    {
        { "Engine", "src/Engine" },
        { "Engine.Raylib", "src/Engine.Raylib" },
        { "Ark.Roost", "src/Roost" },
        { "Deckhold.Game", "src/Game" },
        { "Deckhold.Hosting", "src/Deckhold.Hosting" },
        { "Deckhold", "src/Deckhold" },
        { "WispCollector", "tools/WispCollector" },
    };

    static NamespaceGraph Read(string assembly, string? sources) =>
        NamespaceGraph.Read(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"), sources == null ? null : Path.Combine(SourceTree.Root, sources));

    [Theory]
    [MemberData(nameof(Layers))]
    public void Namespaces_form_no_cycle(string assembly, string sources)
    {
        var cycles = Read(assembly, sources).Cycles();
        Assert.True(cycles.Count == 0, $"{assembly}'s namespaces form {cycles.Count} cycle(s):\n{string.Join("\n", cycles)}");
    }

    [Fact]
    public void The_compiled_code_shows_what_the_builders_use()
    {
        var edges = Read("Deckhold.Game", null).Edges.Select(e => (e.From, e.To)).ToHashSet();
        Assert.Contains(("Game.Scenes", "Game.Boosters"), edges);
        Assert.Contains(("Game.Scenes", "Game.Puzzle.Level"), edges);
        Assert.Contains(("Game.Puzzle.Rules", "Game.Puzzle.Level"), edges);
    }

    [Fact]
    public void A_constant_named_in_full_or_through_a_using_counts_though_the_compiler_folds_it_away()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("Full.cs"), "namespace Game.Puzzle.Level;\nstatic class Full { const string Tag = Game.Scenes.LevelSceneCamera.VirtualCameraTag; }\n");
        File.WriteAllText(dir.File("Using.cs"), "using Game.Scenes;\n\nnamespace Game.Puzzle.Rules;\n");
        File.WriteAllText(dir.File("Comment.cs"), "namespace Game.Boosters;\n// not a use: Game.Scenes.LevelSceneCamera\nstatic class C { const string S = \"Game.Scenes.BootScene\"; }\n");

        var edges = Read("Deckhold.Game", null).Edges.Concat(NamespaceGraph.Read(Path.Combine(AppContext.BaseDirectory, "Deckhold.Game.dll"), dir.Path).Edges)
            .Where(e => e.To == "Game.Scenes").Select(e => e.From).ToHashSet();

        Assert.Contains("Game.Puzzle.Level", edges);
        Assert.Contains("Game.Puzzle.Rules", edges);
        Assert.DoesNotContain("Game.Boosters", edges);
    }

    [Fact]
    public void A_cycle_is_named_by_its_shortest_loop_with_the_reason_for_each_step()
    {
        var g = new NamespaceGraph();
        g.Add("A", "B", "a uses b");
        g.Add("B", "C", "b uses c");
        g.Add("C", "A", "c uses a");
        g.Add("B", "A", "b uses a too");
        g.Add("C", "D", "below the cycle");
        g.Add("E", "F", "no cycle");

        var cycle = Assert.Single(g.Cycles());
        Assert.StartsWith("A -> B -> A (the group: A, B, C)", cycle);
        Assert.Contains("A -> B: a uses b", cycle);
        Assert.Contains("B -> A: b uses a too", cycle);
    }
}
