namespace WispSDK.Native;

/// <summary>What the client reads about the device and the app for every record.</summary>
public interface IWispDevice
{
    string DeviceId { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string BundleId { get; }
    string AppVersion { get; }
    string EngineVersion { get; }
    SystemLanguage Language { get; }
    /// <summary>Charge from 0 to 1; −1 when unknown.</summary>
    float BatteryLevel { get; }
    /// <summary>"Unknown", "Charging", "Discharging", "NotCharging" or "Full".</summary>
    string BatteryStatus { get; }
    /// <summary>"cellular", "wifi" or "notReachable".</summary>
    string ConnectionType { get; }
    bool IsConnected { get; }
    /// <summary>The local offset from UTC now; throws when the time zone cannot be read.</summary>
    TimeSpan UtcOffset();
}
