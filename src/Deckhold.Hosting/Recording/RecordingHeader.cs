using System.Security.Cryptography;
using Engine;

namespace Deckhold.Hosting.Recording;

/// <summary>One stored preference as it was when the recording started.</summary>
public readonly record struct StoredPreference(string Key, PreferenceKind Kind, int Int, float Float, string? Text);

/// <summary>What a replay needs before its first frame: the build, the options that change play, the screen and the stored preferences.</summary>
public sealed record RecordingHeader
{
    public required byte[] BuildId { get; init; }
    public int Seed { get; init; } = 1;
    public int? Level { get; init; }
    public int? Levels { get; init; }
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public bool NoBoosters { get; init; }
    public bool DebugBuild { get; init; }
    /// <summary>Recorded from a window: its input came from devices (and the bot's pointer was put back over them).</summary>
    public bool FromWindow { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public IReadOnlyList<StoredPreference> Preferences { get; init; } = [];

    public void Write(ByteBuffer b)
    {
        b.Bytes(BuildId);
        byte flags = 0;
        if (Autoplay) flags |= RecordingFormat.Autoplay;
        if (NoBoosters) flags |= RecordingFormat.NoBoosters;
        if (DebugBuild) flags |= RecordingFormat.DebugBuild;
        if (FromWindow) flags |= RecordingFormat.FromWindow;
        b.Byte(flags);
        b.Int32(Seed);
        b.Int32(Level ?? 0);
        b.Int32(Levels ?? 0);
        b.Int32(Frames ?? 0);
        b.Int32(ScreenWidth);
        b.Int32(ScreenHeight);
        b.Int32(Preferences.Count);
        foreach (var p in Preferences)
        {
            b.Byte((byte)p.Kind);
            b.String(p.Key);
            switch (p.Kind)
            {
                case PreferenceKind.Int: b.Int32(p.Int); break;
                case PreferenceKind.Float: b.Single(p.Float); break;
                default: b.String(p.Text ?? ""); break;
            }
        }
    }

    public static RecordingHeader Read(ref PayloadReader r, Func<string, RecordingException> fail)
    {
        var id = r.Bytes(BuildIdentity.Length, "the build id").ToArray();
        byte flags = r.Byte("the option flags");
        if ((flags & ~RecordingFormat.KnownOptionFlags) != 0) throw fail($"the header has unknown option flags 0x{flags:x2}");
        int seed = r.Int32("the seed");
        int level = r.Int32("the start level"), levels = r.Int32("the level limit"), frames = r.Int32("the frame limit");
        if (level < 0 || level > Ark.Roost.Utilities.PlayerPrefKeys.MaxLevel) throw fail($"the start level {level} is out of range");
        if (levels < 0 || frames < 0) throw fail("a limit of the run is negative");
        int width = r.Int32("the screen width"), height = r.Int32("the screen height");
        if (width is < 1 or > 65536 || height is < 1 or > 65536) throw fail($"the screen size {width}x{height} is absurd");
        int count = r.Int32("the preference count");
        // Each entry takes at least a kind, a key length and a value: nine bytes.
        if (count < 0 || count > r.Remaining / 9) throw fail($"the header claims {count} stored preferences in {r.Remaining} bytes");
        var prefs = new List<StoredPreference>(count);
        for (int i = 0; i < count; i++)
        {
            var kind = (PreferenceKind)r.Byte("a preference's kind");
            var key = r.String("a preference's key");
            prefs.Add(kind switch
            {
                PreferenceKind.Int => new StoredPreference(key, kind, r.Int32("a preference's value"), 0, null),
                PreferenceKind.Float => new StoredPreference(key, kind, 0, r.Single("a preference's value"), null),
                PreferenceKind.String => new StoredPreference(key, kind, 0, 0, r.String("a preference's value")),
                _ => throw fail($"the preference '{key}' has an unknown kind {(int)kind}"),
            });
        }
        if (!r.AtEnd) throw fail($"the header has {r.Remaining} bytes left over");
        return new RecordingHeader
        {
            BuildId = id,
            Seed = seed,
            Level = level == 0 ? null : level,
            Levels = levels == 0 ? null : levels,
            Frames = frames == 0 ? null : frames,
            Autoplay = (flags & RecordingFormat.Autoplay) != 0,
            NoBoosters = (flags & RecordingFormat.NoBoosters) != 0,
            DebugBuild = (flags & RecordingFormat.DebugBuild) != 0,
            FromWindow = (flags & RecordingFormat.FromWindow) != 0,
            ScreenWidth = width,
            ScreenHeight = height,
            Preferences = prefs,
        };
    }
}

/// <summary>The stored preferences of a store, read once, and written into a fresh one.</summary>
public static class PreferenceSnapshot
{
    public static IReadOnlyList<StoredPreference> Take(SqlitePreferenceStore store)
    {
        var list = new List<StoredPreference>();
        foreach (var key in store.Keys())
        {
            switch (store.KindOf(key))
            {
                case PreferenceKind.Int: list.Add(new(key, PreferenceKind.Int, store.GetInt(key), 0, null)); break;
                case PreferenceKind.Float: list.Add(new(key, PreferenceKind.Float, 0, store.GetFloat(key), null)); break;
                case PreferenceKind.String: list.Add(new(key, PreferenceKind.String, 0, 0, store.GetString(key))); break;
                // An unreadable value reads as missing in play, and so it is in the replay.
            }
        }
        return list;
    }

    public static void Restore(IPreferenceStore store, IReadOnlyList<StoredPreference> prefs) => store.Batch(() =>
    {
        foreach (var p in prefs)
        {
            switch (p.Kind)
            {
                case PreferenceKind.Int: store.SetInt(p.Key, p.Int); break;
                case PreferenceKind.Float: store.SetFloat(p.Key, p.Float); break;
                default: store.SetString(p.Key, p.Text ?? ""); break;
            }
        }
    });
}

/// <summary>
/// Which build made a recording: a SHA-256 over the module version ids of the assemblies a replay runs
/// (engine, analytics client, framework, game, app) and over every file under the assets folder, by path
/// and content. A compiler gives a changed assembly a new id and the same one for the same source, so a
/// rebuild of the same code still replays; a changed level file or setting changes play as much as code does.
/// </summary>
public static class BuildIdentity
{
    public const int Length = 32;

    public static byte[] Compute(string assetsDirectory)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var assemblies = new[]
        {
            typeof(World).Assembly,
            typeof(WispSDK.Wisp).Assembly,
            typeof(Ark.Roost.Analytics.AnalyticsManager).Assembly,
            typeof(Game.Autoplay.AutoplayDriver).Assembly,
            typeof(BuildIdentity).Assembly,
        };
        foreach (var a in assemblies)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(a.GetName().Name ?? ""));
            hash.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
        }
        if (Directory.Exists(assetsDirectory))
        {
            var root = Path.GetFullPath(assetsDirectory);
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Path: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Path, StringComparer.Ordinal);
            Span<byte> length = stackalloc byte[8];
            foreach (var (rel, full) in files)
            {
                var bytes = File.ReadAllBytes(full);
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(rel));
                System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
                hash.AppendData(length);
                hash.AppendData(bytes);
            }
        }
        return hash.GetHashAndReset();
    }

    public static string Short(byte[] id) => Convert.ToHexStringLower(id.AsSpan(0, 6));
}
