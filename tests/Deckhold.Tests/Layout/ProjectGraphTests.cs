using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Deckhold.Tests.Layout;

/// <summary>
/// The layers as the project files spell them: Engine ← Wisp ← Roost ← Game ← Deckhold.Hosting ← Deckhold,
/// with Engine.Raylib beside Wisp. Each project names every project its code uses and no other, so a new
/// reference, up, sideways or down, fails here until it is agreed on.
/// </summary>
public class ProjectGraphTests
{
    static readonly Dictionary<string, string[]> Expected = new()
    {
        ["Engine"] = [],
        ["Engine.Raylib"] = ["Engine"],
        ["Wisp"] = ["Engine"],
        ["Roost"] = ["Engine", "Wisp"],
        ["Game"] = ["Engine", "Roost", "Wisp"],
        ["Deckhold.Hosting"] = ["Engine", "Engine.Raylib", "Game", "Roost", "Wisp"],
        ["Deckhold"] = ["Deckhold.Hosting"],
    };

    static IReadOnlyList<SourceTree.ProjectFile> Source => SourceTree.Projects("src");

    [Fact]
    public void Source_projects_reference_only_the_layers_below_them()
    {
        var actual = Source.ToDictionary(p => p.Name, p => p.References);

        Assert.Equal(Expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (project, references) in Expected)
            Assert.True(references.SequenceEqual(actual[project]),
                $"{project} references [{string.Join(", ", actual[project])}], expected [{string.Join(", ", references)}]");
    }

    [Fact]
    public void No_project_reaches_another_through_a_reference_of_a_reference()
    {
        var props = XDocument.Load(Path.Combine(SourceTree.Root, "Directory.Build.props"));
        Assert.Equal("true", props.Descendants("DisableTransitiveProjectReferences").Single().Value);
        var overriding = new[] { "src", "tests", "tools", "bench" }.SelectMany(SourceTree.Projects)
            .Where(p => p.Xml.Descendants("DisableTransitiveProjectReferences").Any()).Select(p => p.Name);
        Assert.Empty(overriding);
    }

    /// <summary>The compiler emits a reference only to an assembly the code uses, so a named project it never touches shows.</summary>
    [Fact]
    public void Each_source_project_uses_every_project_it_references()
    {
        var assemblies = Source.ToDictionary(p => p.AssemblyName, p => p.Name);
        foreach (var project in Source)
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(AppContext.BaseDirectory, project.AssemblyName + ".dll")));
            var md = pe.GetMetadataReader();
            var used = md.AssemblyReferences.Select(a => md.GetString(md.GetAssemblyReference(a).Name))
                .Where(assemblies.ContainsKey).Select(a => assemblies[a]).Order(StringComparer.Ordinal).ToList();
            Assert.True(used.SequenceEqual(project.References),
                $"{project.Name}'s code uses [{string.Join(", ", used)}], its project file names [{string.Join(", ", project.References)}]");
        }
    }

    [Fact]
    public void The_app_is_no_library_and_only_its_own_tests_reference_it()
    {
        var users = new[] { "src", "tests", "tools", "bench" }.SelectMany(SourceTree.Projects)
            .Where(p => p.References.Contains("Deckhold")).Select(p => p.Name);
        Assert.Equal(["Deckhold.Tests"], users);
        // The tools and benchmarks that run the game host it through the library.
        var hostsTheGame = SourceTree.Projects("tools").Concat(SourceTree.Projects("bench"))
            .Where(p => p.References.Contains("Game") || p.References.Contains("Roost")).ToList();
        Assert.NotEmpty(hostsTheGame);
        foreach (var tool in hostsTheGame)
            Assert.Contains("Deckhold.Hosting", tool.References);
    }

    [Fact]
    public void Internals_are_open_only_to_test_projects_that_exist()
    {
        var tests = SourceTree.Projects("tests").Select(p => p.AssemblyName).ToHashSet(StringComparer.Ordinal);
        foreach (var project in Source)
            foreach (var grant in project.Xml.Descendants("InternalsVisibleTo").Select(g => g.Attribute("Include")!.Value))
                Assert.True(tests.Contains(grant) && grant.EndsWith(".Tests", StringComparison.Ordinal),
                    $"{project.Name} opens its internals to {grant}, which is no test project here");
    }

    [Fact]
    public void Only_the_window_backend_uses_raylib()
    {
        var users = Source.Where(p => p.Packages.Any(r => r.StartsWith("Raylib", StringComparison.Ordinal))).Select(p => p.Name);
        Assert.Equal(["Engine.Raylib"], users);
    }

    [Fact]
    public void Only_the_engine_references_the_debug_panels_interface_library()
    {
        // Its model runs headless in the engine; Engine.Raylib only draws what it produced.
        var users = Source.Where(p => p.Packages.Any(r => r.StartsWith("ImGui", StringComparison.Ordinal))).Select(p => p.Name);
        Assert.Equal(["Engine"], users);
    }
}
