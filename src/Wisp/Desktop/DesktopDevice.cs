/*
 * Answers questions about the machine and the running app for a desktop build. The constructor
 * settles the fixed facts from the entry assembly, the runtime, the locale variables and the
 * device id, while battery, connection and UTC offset are looked up on each read. Battery and
 * machine id come from Linux system files; where these are absent the battery reads as unknown and
 * the id falls back to one kept in the preference store. Read errors of the expected kinds become
 * such fallback values and are not thrown.
 */
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using WispSDK.Native;

namespace WispSDK.Desktop;

/// <summary>Device and app facts on a desktop, read once where they cannot change during a run.</summary>
public sealed class DesktopDevice : IWispDevice
{
    /// <summary>
    /// Renaming this key would give a new id to installs that rely on the stored one.
    /// </summary>
    const string DeviceIdKey = "WISP_DEVICE_ID";

    public DesktopDevice(IPreferenceStore prefs)
    {
        var entry = Assembly.GetEntryAssembly();
        BundleId = entry?.GetName().Name?.ToLowerInvariant() ?? "";
        AppVersion = entry?.GetName().Version?.ToString(3) ?? "";
        EngineVersion = typeof(World).Assembly.GetName().Version?.ToString(3) ?? "";
        DeviceModel = $"{Environment.MachineName} ({RuntimeInformation.OSArchitecture})";
        OperatingSystem = RuntimeInformation.OSDescription;
        Language = LanguageOf(Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG"));
        // The preference store is touched only when no machine id can be read, so a machine that
        // has one gets the same id even after its preferences are cleared.
        DeviceId = MachineId() ?? StoredId(prefs);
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

    /// <summary>
    /// Tells whether a network interface is up, not whether the service can be reached, so a post
    /// can still fail when this is true.
    /// </summary>
    public bool IsConnected
    {
        get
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
