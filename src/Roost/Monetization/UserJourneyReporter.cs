using System.Collections;
using System.Globalization;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using WispSDK;

namespace Ark.Roost.Monetization;

/// <summary>
/// Cuts focused play into numbered journeys counted in whole seconds of real time: journey 1
/// (the rate-us slot, 60 s) just ends, journey 2 (60 s) and every later one (90 s) end with an
/// interstitial request. The latest journey report is stored, so the schedule carries on in the
/// next run. The schedule is the current world's; the static names reach it.
/// </summary>
public class UserJourneyReporter : Singleton<UserJourneyReporter>
{
    public const string LatestReportKey = "User_Journey-Latest_Report";
    public const double timeMultiplier = 0.001;
    public const string PacingLine = "-----> Journey pacing : regular interstitial every ";

    /// <summary>Whole seconds counted in the current journey.</summary>
    public float elapsedTime;
    /// <summary>A journey timer is counting.</summary>
    public bool isCorRunning;

    static JourneySchedule S => World.Current.Services.Get<JourneySchedule>();

    public static int JourneyLevel { get => S.JourneyLevel; set => S.JourneyLevel = value; }
    public static int RateUsTimerDuration => S.RateUsTimerDuration;
    public static int FirstInterTimerDuration => S.FirstInterTimerDuration;
    public static int[] RegularInterTimerDuration => S.RegularInterTimerDuration;
    public static int RateUsDelay => S.RateUsDelay;
    public static int FirstInterDelay => S.FirstInterDelay;
    public static int[] RegularInterDelay => S.RegularInterDelay;

    public static string UserJourneyLatestReport
    {
        get => PlayerPrefs.GetString(LatestReportKey, "");
        set => PlayerPrefs.SetString(LatestReportKey, value);
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    /// <summary>Once, before the first level: carries on from the stored report, or starts journey 1.</summary>
    public void Setup()
    {
        // A journey's end starts the next timer from inside the one ending, and the interstitial's step
        // follows: bodies made now keep that moment of play from allocating.
        TimerBody.Reserve(World, 2);
        InterBody.Reserve(World, 1);
        RateUsBody.Reserve(World, 1);
        _rateUsLasts = () => elapsedTime < RateUsTimerDuration;
        _firstInterLasts = () => elapsedTime < FirstInterTimerDuration;
        _regularInterLasts = () => elapsedTime < GetRegularInterDuration();
        _rateUsComplete = () => RateUsBody.Rent(this);
        _interComplete = () => InterBody.Rent(this);
        ApplyRemotePacing();
        var report = UserJourneyLatestReport;
        if (TryParseReport(report, out int level, out bool started))
        {
            JourneyLevel = level <= 0 ? 1 : level;
            if (started)
            {
                S.journeyStartTime = TimeUtilities.Timestamp();
                S.elapsedDuration = 0;
                // A timer already counting (started by a focus gain) keeps its own length.
                SelectNextJourneyType();
                return;
            }
            JourneyLevel += 1;
        }
        else if (report.Length > 0)
        {
            Log.Warning("-----> Journey report unreadable, starting afresh: " + report);
        }
        LogUserJourneyStartEvent(false);
    }

    /// <summary>"Journey_" + number + "_Started" or "_Completed"; anything else is no report.</summary>
    public static bool TryParseReport(string report, out int level, out bool started)
    {
        level = 0;
        started = false;
        var parts = report.Split('_');
        if (parts.Length != 3 || parts[0] != "Journey" || parts[2] is not ("Started" or "Completed")) return false;
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level)) return false;
        started = parts[2] == "Started";
        return true;
    }

    // A remote "time_interval" sets the length of the regular journeys, so the studio can pace
    // interstitials without a new build. A value under a second or over an hour is ignored.
    void ApplyRemotePacing()
    {
        var wisp = Wisp.Instance;
        if (wisp == null || wisp.IsOff) return;
        wisp.Ads.SetAdConfigs(null);
        double interval = wisp.Ads.interLogic.time_interval;
        if (interval is < 1 or > 3600 || double.IsNaN(interval)) return;
        int seconds = (int)Math.Round(interval, MidpointRounding.AwayFromZero);
        var s = S;
        s.RegularInterTimerDuration = [seconds, seconds, seconds];
        Log.Info(PacingLine + seconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    public void LogUserJourneyStartEvent(bool sendLog)
    {
        _ = sendLog;
        StopAllRoutines();
        isCorRunning = false;
        UserJourneyLatestReport = "Journey_" + JourneyLevel.ToString(CultureInfo.InvariantCulture) + "_Started";
        elapsedTime = 0;
        SelectNextJourneyType();
    }

    public void LogUserJourneyCompleteEvent()
    {
        UserJourneyLatestReport = "Journey_" + JourneyLevel.ToString(CultureInfo.InvariantCulture) + "_Completed";
        JourneyLevel += 1;
    }

    /// <summary>Starts the timer of the current journey's type; the count carries on.</summary>
    public void SelectNextJourneyType()
    {
        switch (JourneyLevel)
        {
            case 2: FirstInterTimer(); break;
            case 1: RateUsTimer(); break;
            default: RegularInterTimer(); break;
        }
    }

    // A timer starts at every journey and after every interstitial: the predicates and completions are made
    // once per reporter (at its set-up) and the bodies are pooled, so a new journey allocates only its report.
    Func<bool>? _rateUsLasts, _firstInterLasts, _regularInterLasts;
    Func<IEnumerator>? _rateUsComplete, _interComplete;

    public void RateUsTimer() =>
        StartPooledRoutine(Timer(_rateUsLasts ??= () => elapsedTime < RateUsTimerDuration, _rateUsComplete ??= () => RateUsBody.Rent(this)));

    public void FirstInterTimer() =>
        StartPooledRoutine(Timer(_firstInterLasts ??= () => elapsedTime < FirstInterTimerDuration, _interComplete ??= () => InterBody.Rent(this)));

    // The regular length is looked up at every check, with the journey number of that moment.
    public void RegularInterTimer() =>
        StartPooledRoutine(Timer(_regularInterLasts ??= () => elapsedTime < GetRegularInterDuration(), _interComplete ??= () => InterBody.Rent(this)));

    /// <summary>
    /// The journey timer: counts whole seconds of real time while <paramref name="predicate"/> holds; then stores
    /// the report, collects, waits a frame and runs <paramref name="completion"/>. Does nothing when a timer already
    /// counts. The body is a pooled record: start it with <see cref="Component.StartPooledRoutine"/>.
    /// </summary>
    public IEnumerator Timer(Func<bool> predicate, Func<IEnumerator> completion) => TimerBody.Rent(this, predicate, completion);

    sealed class TimerBody : ReusableRoutine<TimerBody>
    {
        UserJourneyReporter _reporter = null!;
        Func<bool> _predicate = null!;
        Func<IEnumerator> _completion = null!;

        public static TimerBody Rent(UserJourneyReporter reporter, Func<bool> predicate, Func<IEnumerator> completion)
        {
            var body = Rent(reporter.World);
            body._reporter = reporter;
            body._predicate = predicate;
            body._completion = completion;
            return body;
        }

        public override bool MoveNext()
        {
            var r = _reporter;
            switch (Step)
            {
                case 0:
                    if (r.isCorRunning) return End();
                    r.isCorRunning = true;
                    break;
                case 1:
                    if (!r.isCorRunning) return End();
                    r.elapsedTime += 1;
                    break;
                case 2:
                    Current = _completion();
                    Step = 3;
                    return true;
                default:
                    return End();
            }
            if (_predicate())
            {
                Current = BetterWaitForSeconds.WaitRealtime(1f);
                Step = 1;
                return true;
            }
            r.isCorRunning = false;
            r.LogUserJourneyCompleteEvent();
            // A full collection stops every thread of the process, so only a world that is alone in it
            // forces one; it runs in the background (the game runs with concurrent collection), as a
            // blocking one stopped the frame for milliseconds.
            if (r.World.OwnsProcess) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            r.elapsedTime = 0;
            Current = null;
            Step = 2;
            return true;
        }

        bool End()
        {
            Step = 4;
            Current = null;
            return false;
        }

        protected override void Clear()
        {
            _reporter = null!;
            _predicate = null!;
            _completion = null!;
        }
    }

    // The rate-us journey's end: the next journey starts.
    sealed class RateUsBody : ReusableRoutine<RateUsBody>
    {
        UserJourneyReporter _reporter = null!;

        public static RateUsBody Rent(UserJourneyReporter reporter)
        {
            var body = Rent(reporter.World);
            body._reporter = reporter;
            return body;
        }

        public override bool MoveNext()
        {
            if (Step++ == 0) _reporter.LogUserJourneyStartEvent(false);
            return false;
        }

        protected override void Clear() => _reporter = null!;
    }

    // The interstitial at a journey's end, then (unless the ad's closing step did) the next journey.
    sealed class InterBody : ReusableRoutine<InterBody>
    {
        UserJourneyReporter _reporter = null!;
        InterHandler? _inter;

        public static InterBody Rent(UserJourneyReporter reporter)
        {
            var body = Rent(reporter.World);
            body._reporter = reporter;
            return body;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _inter = RWManager.Instance?.InterHandler;
                    _inter?.ShowInterstitial();
                    Step = 1;
                    Current = null;
                    return true;
                case 1:
                    Step = 2;
                    // When an interstitial ran, its closing step has started the next journey and ended this routine.
                    if (_inter == null || !RWConfig.IsAdsEnable || RWConfig.IsDebugAdsEnable) _reporter.LogUserJourneyStartEvent(false);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Clear()
        {
            _reporter = null!;
            _inter = null;
        }
    }

    /// <summary>After a rewarded video: at least the journey's delay is left before its interstitial.</summary>
    public void ResetTimer()
    {
        var (length, delay) = JourneyLevel switch
        {
            1 => (RateUsTimerDuration, RateUsDelay),
            2 => (FirstInterTimerDuration, FirstInterDelay),
            _ => (GetRegularInterDuration(), GetRegularInterDelayDuration()),
        };
        // A delay longer than the journey (a short remote interval) leaves the count at 0, never below.
        float limit = Math.Max(0, length - delay);
        if (elapsedTime > limit) elapsedTime = limit;
        StopAllRoutines();
        isCorRunning = false;
        SelectNextJourneyType();
    }

    public void PauseTimer() => S.elapsedDuration += (TimeUtilities.Timestamp() - S.journeyStartTime) * timeMultiplier;

    public void PlayTimer() => S.journeyStartTime = TimeUtilities.Timestamp();

    public void Pause()
    {
        StopAllRoutines();
        isCorRunning = false;
    }

    public void Continue()
    {
        Pause();
        SelectNextJourneyType();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            PlayTimer();
            Pause();
            SelectNextJourneyType();
        }
        else
        {
            PauseTimer();
            Pause();
        }
    }

    public int GetRegularInterDuration() => RegularInterTimerDuration[RegularIndex(RegularInterTimerDuration.Length)];

    public int GetRegularInterDelayDuration() => RegularInterDelay[RegularIndex(RegularInterDelay.Length)];

    static int RegularIndex(int length) => Math.Clamp(JourneyLevel - 3, 0, length - 1);

    /// <summary>Seconds of journey time since the last call, and a fresh start of the clock.</summary>
    public static double GetUserJourneyDuration()
    {
        var s = S;
        double now = TimeUtilities.Timestamp();
        double duration = s.elapsedDuration + (now - s.journeyStartTime) * timeMultiplier;
        s.journeyStartTime = now;
        s.elapsedDuration = 0;
        return duration;
    }
}

/// <summary>One world's journey schedule and journey-duration clock.</summary>
public sealed class JourneySchedule
{
    public int JourneyLevel = 1;
    public int RateUsTimerDuration = 60;
    public int FirstInterTimerDuration = 60;
    public int[] RegularInterTimerDuration = [90, 90, 90];
    public int RateUsDelay = 0;
    public int FirstInterDelay = 60;
    public int[] RegularInterDelay = [60, 60, 60];
    public double journeyStartTime;
    public double elapsedDuration;
}
