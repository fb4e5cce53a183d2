using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A data asset that checks its own fields after loading.</summary>
public interface IValidatable
{
    /// <summary>Reports every broken field to <paramref name="errors"/>.</summary>
    void Validate(AssetErrors errors);
}

/// <summary>Collects field errors of one asset; field names are paths such as "holders[2].orderId".</summary>
public sealed class AssetErrors
{
    readonly List<(string Field, string Message)> _errors = new();
    readonly Stack<string> _prefix = new();

    public IReadOnlyList<(string Field, string Message)> Errors => _errors;
    public bool Any => _errors.Count > 0;

    public void Add(string field, string message) => _errors.Add((Qualify(field), message));

    public void Require(bool condition, string field, string message)
    {
        if (!condition) Add(field, message);
    }

    /// <summary>Validates a nested value with its fields reported under <paramref name="field"/>.</summary>
    public void Nested(string field, IValidatable? value)
    {
        if (value == null) return;
        _prefix.Push(Qualify(field));
        try
        {
            value.Validate(this);
        }
        finally
        {
            _prefix.Pop();
        }
    }

    string Qualify(string field) => _prefix.Count == 0 ? field : field.StartsWith('[') ? _prefix.Peek() + field : _prefix.Peek() + "." + field;
}

/// <summary>A data asset that cannot be used; names the file and the field.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length > 0 ? field + ": " : "")}{problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}

/// <summary>
/// Data assets loaded by resource path ("GameSettings", "Levels/Level01") from JSON files under
/// the assets folder. One instance per path, like any shared asset: writes to it are seen by
/// every later load in this world.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<(string, Type), object> _cache = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        WriteIndented = true,
    };

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>The file behind a resource path.</summary>
    public string FileOf(string path) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public bool Exists(string path) => File.Exists(FileOf(path));

    /// <summary>The asset, or null when no file has that path. A broken file throws <see cref="AssetException"/>.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue((path, typeof(T)), out var cached)) return (T)cached;
        var file = FileOf(path);
        if (!File.Exists(file)) return null;
        var asset = Parse<T>(File.ReadAllText(file), DisplayName(file));
        _cache[(path, typeof(T))] = asset;
        return asset;
    }

    /// <summary>The asset; a missing or broken file throws <see cref="AssetException"/>.</summary>
    public T LoadRequired<T>(string path) where T : class =>
        Load<T>(path) ?? throw new AssetException(DisplayName(FileOf(path)), "", "file not found");

    /// <summary>Every resource path directly in a folder of the assets, sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json").Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f))
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    /// <summary>Forgets loaded assets so the next load reads the files again.</summary>
    public void ClearCache() => _cache.Clear();

    string DisplayName(string file)
    {
        var rel = Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file);
        return rel.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>Parses and validates JSON text; errors name <paramref name="fileName"/> and the field.</summary>
    public static T Parse<T>(string json, string fileName) where T : class
    {
        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize<T>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : e.Path.TrimStart('$', '.');
            throw new AssetException(fileName, field, CleanMessage(e), e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new AssetException(fileName, "", e.Message, e);
        }
        if (asset == null) throw new AssetException(fileName, "", "the file holds no value");
        if (asset is IValidatable v)
        {
            var errors = new AssetErrors();
            v.Validate(errors);
            if (errors.Any)
            {
                var (field, message) = errors.Errors[0];
                throw new AssetException(fileName, field, message);
            }
        }
        return asset;
    }

    static string CleanMessage(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    /// <summary>The assets folder next to the program, else the one of the source tree.</summary>
    public static string DefaultAssetsDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Deckhold.sln"))) return candidate;
        }
        return beside;
    }
}

/// <summary>Static view of the current world's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
}
