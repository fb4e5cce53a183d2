using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>A data asset that checks its own fields after loading.</summary>
public interface IValidatable
{
    /// <summary>Reports every broken field to <paramref name="errors"/>.</summary>
    void Validate(AssetErrors errors);
}

/// <summary>
/// Collects field errors of one asset; field names are paths such as "holders[2].orderId". It
/// stops the check after <see cref="MaxErrors"/>: a hostile file can hold millions of faults, and
/// a handful is enough to fix the first ones.
/// </summary>
public sealed class AssetErrors
{
    public const int MaxErrors = 10;

    readonly List<(string Field, string Message)> _errors = new();
    readonly Stack<string> _prefix = new();

    public IReadOnlyList<(string Field, string Message)> Errors => _errors;
    public bool Any => _errors.Count > 0;

    public void Add(string field, string message)
    {
        _errors.Add((Qualify(field), message));
        if (_errors.Count >= MaxErrors) throw new Full();
    }

    /// <summary>Ends a check that has found enough.</summary>
    internal sealed class Full : Exception;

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
///
/// Content can come from outside the studio (a modded level), so the store trusts no path and no
/// size: a resource name is plain segments that stay under the assets folder, a content file is a
/// plain file (never a pipe or a device, which would block or never end) of at most
/// <see cref="MaxFileBytes"/>, and a folder lists at most <see cref="MaxFilesPerFolder"/> files.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>Largest content file: the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxFilesPerFolder = 1000;
    public const int MaxNameLength = 200;

    // Loads come from more than one thread at start (the content check beside the set-up).
    readonly Dictionary<(string, Type), object> _cache = new();
    readonly Lock _cacheGate = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        WriteIndented = true,
        TypeInfoResolver = new AssetTypeInfoResolver(),
    };

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>
    /// Null when <paramref name="path"/> can name a resource: segments of letters, digits, '_', '-',
    /// ' ' and '.' joined by '/', none of them "." or ".."; else what is wrong with it.
    /// </summary>
    public static string? NameProblem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "it is empty";
        if (path.Length > MaxNameLength) return $"it is {path.Length} characters long; a resource name has at most {MaxNameLength}";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty part (a leading, trailing or doubled '/')";
            if (segment is "." or "..") return "it steps out of its folder ('.' or '..'); resources stay inside assets/";
            foreach (char c in segment)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' '))
                    return $"it holds '{(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())}'; a resource name has letters, digits, '_', '-', '.', ' ' and '/'";
        }
        return null;
    }

    /// <summary>The file behind a resource path; a name that could leave the assets folder throws <see cref="AssetException"/>.</summary>
    public string FileOf(string path)
    {
        var problem = NameProblem(path);
        if (problem != null) throw new AssetException(Shown(path), "", $"not a resource name: {problem}");
        return Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
    }

    public bool Exists(string path) => File.Exists(FileOf(path));

    /// <summary>The asset, or null when no file has that path. A broken file throws <see cref="AssetException"/>.</summary>
    public T? Load<T>(string path) where T : class
    {
        lock (_cacheGate)
            if (_cache.TryGetValue((path, typeof(T)), out var cached)) return (T)cached;
        var file = FileOf(path);
        if (!File.Exists(file)) return null;
        var asset = Parse<T>(ReadContent(file), DisplayName(file));
        // Read twice at once, the first one kept is everyone's: an asset is one object in its world.
        lock (_cacheGate)
            return (T)(_cache.TryAdd((path, typeof(T)), asset) ? asset : _cache[(path, typeof(T))]);
    }

    // Everything about the file is checked before it is opened: opening a pipe waits for a writer.
    string ReadContent(string file)
    {
        var name = DisplayName(file);
        var kind = FileKind.NotAPlainFile(file);
        if (kind != null) throw new AssetException(name, "", $"the file is {kind}, not a plain file");
        var info = new FileInfo(file);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? "";
            if (!IsUnder(target, RealRoot())) throw new AssetException(name, "", "the file links to a place outside assets/");
        }
        long length = info.Length;
        if (length == 0) throw new AssetException(name, "", "the file is empty");
        if (length > MaxFileBytes) throw new AssetException(name, "", $"the file is {length} bytes; a content file has at most {MaxFileBytes}");
        try
        {
            using var stream = PlainFile.OpenRead(file);
            // One byte more than it said it held, so a file that grew between the look and the read shows.
            var buffer = new byte[length + 1];
            int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > length) throw new AssetException(name, "", "the file changed while it was read");
            // Editors on Windows start UTF-8 files with a byte-order mark; it is no part of the text.
            int start = buffer.AsSpan(0, read).StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, start, read - start);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new AssetException(name, "", "the file is not UTF-8 text");
        }
        catch (NotAPlainFileException e)
        {
            throw new AssetException(name, "", $"the file is {e.Kind}, not a plain file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(name, "", "the file cannot be read: " + e.Message, e);
        }
    }

    static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    string RealRoot()
    {
        var root = new DirectoryInfo(Root);
        return (root.LinkTarget != null ? root.ResolveLinkTarget(true)?.FullName : null) ?? root.FullName;
    }

    static bool IsUnder(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var prefix = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    // Names come from the file: a hostile one could hold terminal controls or a line break.
    static string Shown(string? text) => text == null ? "" : Printable.Shown(text, 80);

    /// <summary>The asset; a missing or broken file throws <see cref="AssetException"/>.</summary>
    public T LoadRequired<T>(string path) where T : class =>
        Load<T>(path) ?? throw new AssetException(DisplayName(FileOf(path)), "", "file not found");

    /// <summary>Every resource path directly in a folder of the assets, sorted; more than <see cref="MaxFilesPerFolder"/> files throw <see cref="AssetException"/>.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var paths = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
        {
            if (paths.Count == MaxFilesPerFolder)
                throw new AssetException(DisplayName(dir), "", $"the folder holds more than {MaxFilesPerFolder} files");
            paths.Add(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f));
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>Forgets loaded assets so the next load reads the files again.</summary>
    public void ClearCache()
    {
        lock (_cacheGate) _cache.Clear();
    }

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
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : Shown(e.Path.TrimStart('$', '.'));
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
            try
            {
                v.Validate(errors);
            }
            catch (AssetErrors.Full)
            {
            }
            if (errors.Any)
            {
                var (field, message) = errors.Errors[0];
                throw new AssetException(fileName, field, message);
            }
        }
        return asset;
    }

    // The reader's messages speak of .NET types; a file's author knows fields, numbers and text.
    static string CleanMessage(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        var unknown = System.Text.RegularExpressions.Regex.Match(m, "^The JSON property '(.*)' could not be mapped to any \\.NET member", System.Text.RegularExpressions.RegexOptions.Singleline);
        if (unknown.Success) return $"unknown field '{Shown(unknown.Groups[1].Value)}'";
        var convert = System.Text.RegularExpressions.Regex.Match(m, "^The JSON value could not be converted to (.+?)\\.?$");
        if (convert.Success) return "expected " + Expected(convert.Groups[1].Value);
        return System.Text.RegularExpressions.Regex.Replace(m, @"\b(System|Game|Ark|Engine)(\.[A-Za-z_][A-Za-z0-9_`]*)+(\[[^\]]*\])?", "a value");
    }

    static string Expected(string type) => type switch
    {
        "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.UInt32" => "a whole number (from -2147483648 to 2147483647)",
        "System.Single" or "System.Double" or "System.Decimal" => "a number",
        "System.Boolean" => "true or false",
        "System.String" => "text in quotes",
        _ when type.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list in [ ]",
        _ when type.StartsWith("System.Nullable", StringComparison.Ordinal) => "a value or null",
        _ => "an object in { }",
    };

    /// <summary>
    /// The "assets" folder beside the program. Whatever runs the engine ships its assets there (the
    /// build copies them), so nothing has to guess at a source tree.
    /// </summary>
    public static string DefaultAssetsDirectory() => Path.Combine(AppContext.BaseDirectory, "assets");
}

/// <summary>
/// Names the source-generated JSON metadata of a data asset: a context that lists the asset's type
/// (with <c>IncludeFields = true</c>, as the store reads fields). Reading a file then runs generated
/// code instead of building the type's metadata by reflection and emitting its accessors, which at
/// start-up is most of the first file's cost; the rules and messages are the store's options' either way.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public abstract class AssetMetadataAttribute : Attribute
{
    internal abstract IJsonTypeInfoResolver Resolver { get; }
}

/// <inheritdoc cref="AssetMetadataAttribute"/>
public sealed class AssetMetadataAttribute<TContext> : AssetMetadataAttribute where TContext : JsonSerializerContext, new()
{
    internal override IJsonTypeInfoResolver Resolver => new TContext();
}

/// <summary>
/// The store's metadata: a type asks the contexts met so far, then names its own
/// (<see cref="AssetMetadataAttribute"/>), else is read by reflection (an asset without generated
/// metadata, a test's own type). The types inside an asset are asked for after the asset itself, so
/// its context is known by then.
/// </summary>
sealed class AssetTypeInfoResolver : IJsonTypeInfoResolver
{
    IJsonTypeInfoResolver[] _contexts = [];
    readonly Lock _gate = new();
    DefaultJsonTypeInfoResolver? _reflection;

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var context in Volatile.Read(ref _contexts))
            if (context.GetTypeInfo(type, options) is { } info) return info;
        if (Attribute.GetCustomAttribute(type, typeof(AssetMetadataAttribute), inherit: false) is AssetMetadataAttribute named)
        {
            var context = named.Resolver;
            lock (_gate) _contexts = [.. _contexts, context];
            if (context.GetTypeInfo(type, options) is { } info) return info;
        }
        lock (_gate) _reflection ??= new DefaultJsonTypeInfoResolver();
        return _reflection.GetTypeInfo(type, options);
    }
}

/// <summary>Static view of the current world's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
}
