namespace Ark.Roost.Utilities;

public static class TimeUtilities
{
    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, with the fraction kept.</summary>
    public static double Timestamp() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
