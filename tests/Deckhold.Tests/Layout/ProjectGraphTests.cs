/*
 * Reads the project files under src as XML and compares their references with a fixed table.
 * Nothing is built or loaded: RepoRoot finds the solution folder, SourceProjects loads the files,
 * and each test picks out the project or package references it needs. The tests therefore need the
 * source tree above the folder they run from.
 */
using System.Xml.Linq;

namespace Deckhold.Tests.Layout;

/// <summary>
/// The layers as the project files spell them: Engine ← Wisp ← Roost ← Game ← Deckhold, and
/// Engine.Raylib ← Deckhold. A new reference, up, sideways or down, fails here until it is agreed on.
/// </summary>
public class ProjectGraphTests
{
    /// <summary>
    /// Direct references only: Game reaches Wisp through Roost and so does not list it. Each array
    /// must be in ordinal order, because it is compared item by item with a sorted list.
    /// </summary>
    static readonly Dictionary<string, string[]> Expected = new()
    {
        ["Engine"] = [],
        ["Engine.Raylib"] = ["Engine"],
        ["Wisp"] = ["Engine"],
        ["Roost"] = ["Engine", "Wisp"],
        ["Game"] = ["Engine", "Roost"],
        ["Deckhold"] = ["Engine", "Engine.Raylib", "Game"],
    };

    /// <summary>
    /// Climbs from the test output folder to the first one holding the solution file. Above the
    /// root the parent is null, which ends the loop and throws.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deckhold.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Deckhold.sln not found above " + AppContext.BaseDirectory);
    }

    static IEnumerable<(string Project, XDocument File)> SourceProjects() =>
        Directory.GetFiles(Path.Combine(RepoRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .Select(f => (Path.GetFileNameWithoutExtension(f), XDocument.Load(f)));

    [Fact]
    public void Source_projects_reference_only_the_layers_below_them()
    {
        var actual = SourceProjects().ToDictionary(
            p => p.Project,
            p => p.File.Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value))
                .Order(StringComparer.Ordinal).ToArray());

        // Comparing the project names first catches a new or missing project, and makes the
        // lookups by name in the loop below certain to succeed.
        Assert.Equal(Expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (project, references) in Expected)
            Assert.True(references.SequenceEqual(actual[project]),
                $"{project} references [{string.Join(", ", actual[project])}], expected [{string.Join(", ", references)}]");
    }

    [Fact]
    public void Only_the_window_backend_uses_raylib()
    {
        var users = SourceProjects()
            .Where(p => p.File.Descendants("PackageReference").Any(r => r.Attribute("Include")!.Value.StartsWith("Raylib", StringComparison.Ordinal)))
            .Select(p => p.Project);
        // The whole list is compared, so a second user fails the test, and so does having none.
        Assert.Equal(["Engine.Raylib"], users);
    }

    [Fact]
    public void Only_the_engine_references_the_debug_panels_interface_library()
    {
        // Its model runs headless in the engine; Engine.Raylib only draws what it produced.
        var users = SourceProjects()
            .Where(p => p.File.Descendants("PackageReference").Any(r => r.Attribute("Include")!.Value.StartsWith("ImGui", StringComparison.Ordinal)))
            .Select(p => p.Project);
        Assert.Equal(["Engine"], users);
    }
}
