/*
 * Walks up from the folder of the test binaries to the first one holding Deckhold.sln, then loads
 * the project files below that root as XML. The root is found once and shared, while each call for
 * projects reads the disk again and passes over copies under obj. Projects and their references
 * come back in ordinal order, so callers can compare them as sequences.
 */
using System.Xml.Linq;

namespace Deckhold.Tests.Layout;

/// <summary>The repository the tests were built from, and its project files.</summary>
static class SourceTree
{
    public static string Root { get; } = FindRoot();

    static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deckhold.sln"))) dir = dir.Parent;
        // Runs in a static initializer, so this reaches the first caller wrapped in a
        // TypeInitializationException.
        return dir?.FullName ?? throw new InvalidOperationException("Deckhold.sln not found above " + AppContext.BaseDirectory);
    }

    public sealed record ProjectFile(string Name, string Folder, XDocument Xml)
    {
        /// <summary>The projects it references, by name.</summary>
        public IReadOnlyList<string> References => Xml.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value)).Order(StringComparer.Ordinal).ToList();

        /// <summary>
        /// Without an AssemblyName element the build names the assembly after the project file,
        /// hence the fallback.
        /// </summary>
        public string AssemblyName => Xml.Descendants("AssemblyName").FirstOrDefault()?.Value ?? Name;

        public IEnumerable<string> Packages => Xml.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value);
    }

    /// <summary>The projects under <paramref name="folder"/> (src, tests, tools, bench).</summary>
    public static IReadOnlyList<ProjectFile> Projects(string folder) =>
        Directory.GetFiles(Path.Combine(Root, folder), "*.csproj", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => new ProjectFile(Path.GetFileNameWithoutExtension(f), Path.GetDirectoryName(f)!, XDocument.Load(f)))
            .OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
}
