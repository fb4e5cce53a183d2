/*
 * Gives the client device facts that don't depend on the machine, some of them constant and some
 * settable by a test.
 */
using WispSDK.Native;

namespace WispSDK.Tests.Support;

/// <summary>A device whose every fact is fixed, so records can be compared byte for byte.</summary>
public sealed class FixedDevice : IWispDevice
{
    public string DeviceId { get; set; } = "dev-1";
    public string DeviceModel => "Desk";
    public string OperatingSystem => "Linux";
    public string BundleId => "com.test.app";
    public string AppVersion => "1.0.0";
    public string EngineVersion => "1.0.0";
    public SystemLanguage Language => SystemLanguage.German;
    public float BatteryLevel { get; set; } = -1f;
    public string BatteryStatus => "Unknown";
    /// <summary>
    /// Derived from IsConnected, so changing that one property keeps both facts in agreement.
    /// </summary>
    public string ConnectionType => IsConnected ? "wifi" : "notReachable";
    public bool IsConnected { get; set; } = true;
    public TimeSpan Offset { get; set; } = TimeSpan.FromHours(3);
    public TimeSpan UtcOffset() => Offset;
}
