/*
 * Collects frame-rate samples in one list shared by starting, recording and reporting.
 * StartFPSCheckSystem opens a run, RecordFPS is polled and adds samples as they fall due, and
 * ReportLowAverageFPSIfNeeded averages the list, then empties it. A preference flag per level
 * stops a second report.
 */
using Engine;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>Samples the frame rate every 2 s of game time during a level and reports a low average once per level.</summary>
public sealed class MonitoringSystem(World world, Func<string> playerLevel, Action<string, string> queueReport)
{
    public const float FpsRecordPeriod = 2.0f;
    public const double LowAverageFps = 30.0;

    public bool isRecordFPSOn;
    public float nextFpsRecordTime;
    public List<double>? fpsRecords;

    public static string ReportedKey(string level) => "low_avg_fps_" + level + "_reported";

    public void ResetSystem()
    {
        isRecordFPSOn = false;
        // Room for a minute of samples, so sampling does not allocate during a level.
        fpsRecords = new List<double>(32);
    }

    public void StartFPSCheckSystem()
    {
        Sample();
        nextFpsRecordTime = world.Clock.Time + FpsRecordPeriod;
        isRecordFPSOn = true;
    }

    public void RecordFPS()
    {
        if (!isRecordFPSOn || world.Clock.Time <= nextFpsRecordTime) return;
        // Steps from the due time, not from now, so the schedule does not drift: due at 12 with a
        // frame at 17, it moves to 14, and the next two frames sample too, reaching 18.
        nextFpsRecordTime += FpsRecordPeriod;
        Sample();
    }

    void Sample()
    {
        float dt = world.Clock.UnscaledDeltaTime;
        // Dividing by zero would add an infinite rate and ruin the average.
        if (dt <= 0) return;
        (fpsRecords ??= new List<double>()).Add(Utilities.RoundOne(1f / dt));
    }

    public void ReportLowAverageFPSIfNeeded()
    {
        if (fpsRecords == null || fpsRecords.Count == 0) return;
        isRecordFPSOn = false;
        double sum = 0;
        foreach (var s in fpsRecords) sum += s;
        double average = Utilities.RoundOne(sum / fpsRecords.Count);
        var key = ReportedKey(playerLevel());
        if (average >= LowAverageFps || world.Prefs.HasKey(key))
        {
            ResetSystem();
            return;
        }
        queueReport("low_avg_fps", new FPSData(average).ToJson());
        world.Prefs.SetInt(key, 1);
        ResetSystem();
    }
}
