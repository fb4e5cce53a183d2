using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using WispSDK.Native;

namespace WispSDK.Desktop;

/// <summary>
/// Device and app facts on a desktop, read once where they cannot change during a run. Whether the
/// network can be reached is asked off the caller's thread and kept: the system's answer takes a
/// few hundred microseconds, too long for a frame that makes a record.
/// </summary>
public sealed class DesktopDevice : IWispDevice
{
    const string DeviceIdKey = "WISP_DEVICE_ID";
    public const string FirmwareFolder = "/sys/class/dmi/id";
    /// <summary>How old the kept answer may be before a read asks again (in the background).</summary>
    public static readonly TimeSpan ConnectionAnswerAge = TimeSpan.FromSeconds(2);

    /// <param name="firmwareFolder">Where the firmware's vendor and product names are; the system's when null.</param>
    public DesktopDevice(IPreferenceStore prefs, string? firmwareFolder = null)
    {
        var entry = Assembly.GetEntryAssembly();
        BundleId = entry?.GetName().Name?.ToLowerInvariant() ?? "";
        AppVersion = entry?.GetName().Version?.ToString(3) ?? "";
        EngineVersion = typeof(World).Assembly.GetName().Version?.ToString(3) ?? "";
        DeviceModel = ModelOf(firmwareFolder ?? FirmwareFolder);
        OperatingSystem = RuntimeInformation.OSDescription;
        Language = LanguageOf(Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG"));
        DeviceId = MachineId() ?? StoredId(prefs);
        _connection = new ConnectionWatch();
    }

    public string DeviceId { get; }
    public string DeviceModel { get; }
    public string OperatingSystem { get; }
    public string BundleId { get; }
    public string AppVersion { get; }
    public string EngineVersion { get; }
    public SystemLanguage Language { get; }

    /// <summary>
    /// A fraction of full charge: a capacity file holding "87" gives 0.87. A missing, unreadable or
    /// non-numeric value gives -1, which cannot be mistaken for an empty battery at 0.
    /// </summary>
    public float BatteryLevel
    {
        get
        {
            var text = ReadPower("capacity");
            return text != null && int.TryParse(text, out var pct) ? pct / 100f : -1f;
        }
    }

    /// <summary>
    /// The words are matched exactly as the power file spells them after trimming; only "Not
    /// charging" changes, losing its space. No battery, and any other word, gives "Unknown".
    /// </summary>
    public string BatteryStatus => ReadPower("status") switch
    {
        "Charging" => "Charging",
        "Discharging" => "Discharging",
        "Not charging" => "NotCharging",
        "Full" => "Full",
        _ => "Unknown",
    };

    /// <summary>
    /// The kind of link is not examined: a wired connection is reported as "wifi" too.
    /// </summary>
    public string ConnectionType => IsConnected ? "wifi" : "notReachable";

    readonly ConnectionWatch _connection;

    /// <summary>The last answer of the system, asked again in the background once it is two seconds old.</summary>
    public bool IsConnected => _connection.IsConnected;

    // The first answer is asked for at once; later ones on the thread pool, one at a time.
    sealed class ConnectionWatch : IThreadPoolWorkItem
    {
        volatile bool _connected;
        long _askedAt;
        int _asking;

        public ConnectionWatch()
        {
            _connected = Ask();
            _askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        public bool IsConnected
        {
            get
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref _askedAt)) > ConnectionAnswerAge
                    && Interlocked.CompareExchange(ref _asking, 1, 0) == 0)
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                return _connected;
            }
        }

        public void Execute()
        {
            _connected = Ask();
            Volatile.Write(ref _askedAt, System.Diagnostics.Stopwatch.GetTimestamp());
            Volatile.Write(ref _asking, 0);
        }

        static bool Ask()
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The hardware's model as its firmware names it ("Dell Inc. Latitude 7420"), else the system
    /// and the processor's architecture ("Linux X64"); never the host's or the user's name.
    /// </summary>
    public static string ModelOf(string firmwareFolder)
    {
        var product = FirmwareName(Path.Combine(firmwareFolder, "product_name"));
        var fallback = $"{SystemName()} {RuntimeInformation.OSArchitecture}";
        if (product == null) return fallback;
        var vendor = FirmwareName(Path.Combine(firmwareFolder, "sys_vendor"));
        return vendor == null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
    }

    static string SystemName() =>
        System.OperatingSystem.IsLinux() ? "Linux" : System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "macOS"
        : System.OperatingSystem.IsFreeBSD() ? "FreeBSD" : "Unknown";

    // Boards left unnamed by their maker say so in words of their own.
    static readonly string[] Unnamed = ["to be filled by o.e.m.", "system product name", "system manufacturer", "default string", "not applicable", "none", "unknown", "o.e.m.", "oem", "not specified"];

    // A short line of printable text from a plain file, or nothing.
    static string? FirmwareName(string path)
    {
        try
        {
            if (!File.Exists(path) || FileKind.NotAPlainFile(path) != null) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[128];
            int n = f.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            var text = new string(Encoding.UTF8.GetString(buffer, 0, n).Split('\n')[0].Where(c => !char.IsControl(c)).ToArray()).Trim();
            if (text.Length == 0 || Unnamed.Contains(text.ToLowerInvariant())) return null;
            return text.Length > 64 ? text[..64].TrimEnd() : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Worked out for the current moment, so a daylight saving change during a run shows in the
    /// next call.
    /// </summary>
    public TimeSpan UtcOffset() => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    /// <summary>
    /// Returns the trimmed content of the named file from the first BAT* directory that has it;
    /// with two batteries the other is not consulted. Null stands for no directory, no battery, no
    /// such file or a failed read.
    /// </summary>
    static string? ReadPower(string file)
    {
        try
        {
            var dir = "/sys/class/power_supply";
            if (!Directory.Exists(dir)) return null;
            foreach (var supply in Directory.GetDirectories(dir, "BAT*"))
            {
                var path = Path.Combine(supply, file);
                if (File.Exists(path)) return File.ReadAllText(path).Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    // Hashed so the machine's own id never leaves it.
    static string? MachineId()
    {
        try
        {
            const string path = "/etc/machine-id";
            if (!File.Exists(path)) return null;
            var id = File.ReadAllText(path).Trim();
            if (id.Length == 0) return null;
            // SHA-256 gives 64 hex digits, of which the first 32 are kept. The prefix, the lower
            // case and the length all shape the id, so changing one of them makes existing devices
            // appear as new.
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("wisp:" + id)))[..32];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The "N" format gives 32 hex digits without hyphens, the same length as the hashed machine
    /// id. The new id is stored before it is returned, so later runs find it.
    /// </summary>
    static string StoredId(IPreferenceStore prefs)
    {
        var id = prefs.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        prefs.SetString(DeviceIdKey, id);
        return id;
    }

    static SystemLanguage LanguageOf(string? locale)
    {
        // "C", "POSIX" and forms such as "C.UTF-8" name no language; without this test "C.UTF-8"
        // would be cut to "c" below.
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return SystemLanguage.Unknown;
        // Only the language part counts: "en_US.UTF-8" gives "en" and "pt-BR" gives "pt", so
        // regional variants share one value.
        var code = locale.Split('_', '.', '-', '@')[0].ToLowerInvariant();
        return code switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "zh" => SystemLanguage.Chinese, "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch, "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese, "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German, "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian, "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian, "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sh" or "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese, "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
