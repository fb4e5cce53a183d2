/*
 * Checks how play time is cut into numbered journeys: how long each lasts, when its end brings an
 * interstitial, and how a stored report, a rewarded video, lost focus or an ads flag changes that.
 * Each test builds an Ads, whose constructor sets static flags and the stored report, puts the
 * components on one object and calls Reporter.Setup. The test then moves time on with Seconds or
 * single steps and reads Report, JourneyLevel and Inters. The level, the latest report and the
 * RWConfig flags are static, so they must be set before the code that reads them runs.
 */
using Ark.Roost.Monetization;
using Engine;

namespace Roost.Tests.Monetization;

/// <summary>
/// The journey timers on a real-time clock stepped in 1/64 s frames, which floats hold exactly,
/// so a counted second is always 64 frames; the frame a journey's end waits shows as 1/64 s.
/// </summary>
public class JourneyTests
{
    public const float Dt = 1f / 64;

    public sealed class Ads
    {
        public readonly GameWorld W = new();
        public readonly UserJourneyReporter Reporter;
        public readonly RWManager Rw;
        public readonly BannerHandler Banner;
        /// <summary>Seconds after the set-up at which each interstitial showed.</summary>
        public readonly List<float> Inters = new();
        /// <summary>
        /// Real time just before Setup. The log handler reads this field when a message arrives, so
        /// it can subscribe before the value is set.
        /// </summary>
        public float T0;

        /// <summary>
        /// W is made by its field initializer, so the world exists before this body touches the
        /// static settings. The stored report has to be in place before Setup, which picks the
        /// journey from it.
        /// </summary>
        public Ads(string? storedReport = null, bool debugAds = false, bool focusFirst = false, bool adsOff = false)
        {
            if (adsOff) RWConfig.IsAdsEnable = false;
            if (storedReport != null) UserJourneyReporter.UserJourneyLatestReport = storedReport;
            if (debugAds) RWConfig.IsDebugAdsEnable = true;
            W.World.Log.MessageLogged += m =>
            {
                // Whole counted seconds: the frames between journeys are not seconds of play.
                if (m.Text == InterHandler.ShowLine) Inters.Add(MathF.Floor(W.World.Clock.RealTime - T0));
            };
            var go = new GameObject("Ads");
            go.AddComponent<RWStatusHandler>();
            Rw = go.AddComponent<RWManager>();
            Banner = go.AddComponent<BannerHandler>();
            Rw._bannerHandler = Banner;
            Reporter = go.AddComponent<UserJourneyReporter>();
            W.World.Step(Dt);
            if (focusFirst)
            {
                // Losing and regaining focus starts a timer before Setup has read the stored
                // report.
                W.World.SetFocus(false);
                W.World.SetFocus(true);
            }
            T0 = W.World.Clock.RealTime;
            Reporter.Setup();
        }

        public void Seconds(float seconds)
        {
            // Seconds become a whole number of frames, for example 45.5 s is 2912 steps of 1/64 s.
            for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) W.World.Step(Dt);
        }

        public string Report => UserJourneyReporter.UserJourneyLatestReport;
    }

    [Fact]
    public void A_fresh_install_shows_the_first_interstitial_after_120_counted_seconds_then_every_90()
    {
        var a = new Ads();
        Assert.Equal("Journey_1_Started", a.Report);
        a.Seconds(60);
        Assert.Equal("Journey_1_Completed", a.Report);
        a.W.World.Step(Dt);
        Assert.Equal("Journey_2_Started", a.Report);
        Assert.Empty(a.Inters);
        // Journeys 1 and 2 last 60 s each and later ones 90 s, so interstitials fall at 60 + 60 =
        // 120, then 210, 300 and 390. That last one ends journey 5, which leaves journey 6 running
        // at 460 s.
        a.Seconds(400);
        Assert.Equal([120f, 210f, 300f, 390f], a.Inters);
        Assert.Equal(6, UserJourneyReporter.JourneyLevel);
        Assert.Equal(1f, a.W.World.Clock.TimeScale);
    }

    /// <summary>
    /// A started journey is run again from its beginning, a completed one moves on to the next, and
    /// a report without a readable number falls back to journey 1. Journey 2 alone gives 60 s to
    /// the first interstitial, journeys 1 and 2 together give 120 s, and a later journey gives 90
    /// s.
    /// </summary>
    public static TheoryData<string, int, string, float> Resumes() => new()
    {
        // stored report, journey after the set-up, report after it, first interstitial
        { "", 1, "Journey_1_Started", 120 },
        { "Journey_7_Started", 7, "Journey_7_Started", 90 },
        { "Journey_2_Completed", 3, "Journey_3_Started", 90 },
        { "Journey_1_Completed", 2, "Journey_2_Started", 60 },
        { "Journey_2_Started", 2, "Journey_2_Started", 60 },
        { "Journey_0_Started", 1, "Journey_0_Started", 120 },
        { "Journey_x_Started", 1, "Journey_1_Started", 120 },
        { "garbage", 1, "Journey_1_Started", 120 },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_stored_journey_carries_on_where_the_last_run_stopped(string stored, int level, string report, float firstInter)
    {
        var a = new Ads(stored);
        Assert.Equal(level, UserJourneyReporter.JourneyLevel);
        Assert.Equal(report, a.Report);
        // The extra second covers the frames spent between journeys, and is too short for a second
        // interstitial.
        a.Seconds(firstInter + 1);
        Assert.Equal(firstInter, Assert.Single(a.Inters));
    }

    /// <summary>
    /// The early timer has journey 1's 60 s and shows no interstitial at its end, yet reports the
    /// stored number 7. Journey 8 then runs its own 90 s, so the first interstitial comes at 60 +
    /// 90 = 150.
    /// </summary>
    [Fact]
    public void A_timer_already_running_at_set_up_keeps_its_own_length_and_completion()
    {
        // The focus handler started a journey-1 timer before the stored journey 7 was read.
        var a = new Ads("Journey_7_Started", focusFirst: true);
        a.Seconds(60);
        Assert.Equal("Journey_7_Completed", a.Report);
        a.W.World.Step(Dt);
        Assert.Equal("Journey_8_Started", a.Report);
        Assert.Empty(a.Inters);
        a.Seconds(91);
        Assert.Equal([150f], a.Inters);
    }

    /// <summary>
    /// A success lowers the count to a ceiling and never raises it. Journey 3 lasts 90 s with a
    /// ceiling of 30, so 50 drops to 30 and leaves 60, while 20 stays and leaves 70. Journey 2 has
    /// a ceiling of 0, so 40 drops to 0 and its full 60 s remain.
    /// </summary>
    public static TheoryData<string, float, float, float> Rewarded() => new()
    {
        // stored report, seconds counted when the video succeeds, count after it, seconds left to the journey's end
        { "Journey_2_Completed", 50, 30, 60 },
        { "Journey_2_Completed", 20, 20, 70 },
        { "Journey_1_Completed", 40, 0, 60 },
        { "", 30, 30, 30 },
    };

    [Theory]
    [MemberData(nameof(Rewarded))]
    public void A_rewarded_video_leaves_at_least_the_journeys_delay_before_its_end(string stored, float before, float after, float left)
    {
        var a = new Ads(stored, debugAds: true);
        int journey = UserJourneyReporter.JourneyLevel;
        a.Seconds(before);
        Assert.Equal(before, a.Reporter.elapsedTime);
        a.W.World.Step(Dt);
        int rewarded = 0;
        a.Rw.RewardedVideoHandler.OnSuccess(() => rewarded++).ShowRewarded("continue");
        Assert.Equal(1, rewarded);
        Assert.Equal(after, a.Reporter.elapsedTime);
        // Half a second before the expected end the journey must still be the same one; half a
        // second after it the next must have started.
        a.Seconds(left - 0.5f);
        Assert.Equal(journey, UserJourneyReporter.JourneyLevel);
        a.Seconds(1);
        Assert.Equal($"Journey_{journey + 1}_Started", a.Report);
    }

    /// <summary>
    /// The count moves in whole seconds, so the 0.6 s fraction is lost on pausing and the 30 s
    /// without focus add nothing. From 45 the 90 s journey needs 45 s more: nothing shows after
    /// 44.75 s, and the interstitial has come by 45.25 s.
    /// </summary>
    [Fact]
    public void Focus_lost_at_45_6_seconds_resumes_the_count_from_45()
    {
        var a = new Ads("Journey_2_Completed");
        a.Seconds(45.5f);
        a.W.World.Step(0.1f);
        a.W.World.SetFocus(false);
        a.Seconds(30);
        Assert.Equal(45f, a.Reporter.elapsedTime);
        a.W.World.SetFocus(true);
        a.Seconds(44.75f);
        Assert.Empty(a.Inters);
        a.Seconds(0.5f);
        Assert.Single(a.Inters);
    }

    /// <summary>
    /// Regular journeys begin at 3, so the index is the journey number less 3: journey 4 reads
    /// entry 1, and journey 9 would read entry 6 but is held at entry 2.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 1)]
    [InlineData(4, 20, 2)]
    [InlineData(5, 30, 3)]
    [InlineData(9, 30, 3)]
    public void Regular_journeys_index_the_schedule_and_keep_its_last_entry(int journey, int length, int delay)
    {
        var a = new Ads();
        var schedule = a.W.World.Services.Get<JourneySchedule>();
        schedule.RegularInterTimerDuration = [10, 20, 30];
        schedule.RegularInterDelay = [1, 2, 3];
        // Set after the constructor, because Setup would replace the level with the one from the
        // stored report.
        UserJourneyReporter.JourneyLevel = journey;
        Assert.Equal((length, delay), (a.Reporter.GetRegularInterDuration(), a.Reporter.GetRegularInterDelayDuration()));
    }

    [Fact]
    public void An_interstitial_request_leaves_the_time_scale_at_1_and_the_debug_mode_skips_it()
    {
        var a = new Ads();
        // The starting -1 and the -2 from the display callback can't pass for a time scale, so
        // reading 1 at the end proves that the close callback ran last and already saw the
        // restored scale.
        float scaleWhileShown = -1;
        a.Rw.InterHandler.OnInterDisplayed = () => scaleWhileShown = -2;
        a.Rw.InterHandler.OnInterClosed = () => scaleWhileShown = a.W.World.Clock.TimeScale;
        a.W.World.Clock.TimeScale = 0.5f;
        a.Rw.InterHandler.ShowInterstitial();
        Assert.Equal(1f, a.W.World.Clock.TimeScale);
        Assert.Equal(1f, scaleWhileShown);
        Assert.Equal("Journey_1_Started", a.Report);

        RWConfig.IsDebugAdsEnable = true;
        a.W.World.Clock.TimeScale = 0.5f;
        a.Rw.InterHandler.ShowInterstitial();
        Assert.Equal(0.5f, a.W.World.Clock.TimeScale);
        // The single entry is from the first request; the one in debug mode logged no show and
        // left the scale at 0.5.
        Assert.Single(a.Inters);
    }

    /// <summary>
    /// Journey 2 ends with an interstitial request, which takes a frame of its own even when debug
    /// mode skips the show. The next journey therefore starts on the second frame after completion,
    /// not the first.
    /// </summary>
    [Fact]
    public void In_debug_ads_mode_the_next_journey_starts_one_frame_after_the_request()
    {
        var a = new Ads("Journey_1_Completed", debugAds: true);
        a.Seconds(60);
        Assert.Equal("Journey_2_Completed", a.Report);
        a.W.World.Step(Dt); // the request
        Assert.Equal("Journey_2_Completed", a.Report);
        a.W.World.Step(Dt);
        Assert.Equal("Journey_3_Started", a.Report);
        Assert.Empty(a.Inters);
    }

    [Fact]
    public void With_ads_off_no_interstitial_shows_and_the_journeys_go_on()
    {
        var a = new Ads("Journey_1_Completed", adsOff: true);
        // Journey 2 takes 60 s and journey 3 takes 90 s; the spare half second covers the frames
        // between them.
        a.Seconds(150.5f);
        Assert.Empty(a.Inters);
        Assert.Equal("Journey_4_Started", a.Report);
    }

    [Fact]
    public void The_banner_routine_starts_once_and_its_canvas_is_made_once()
    {
        var a = new Ads();
        a.Banner.OnBannerLoaded();
        a.Banner.OnBannerLoaded();
        Assert.Equal(1, a.Banner.BannerRoutineStarts);
        a.Banner.CreateBannerCanvas();
        var first = a.Banner.bannerCanvas;
        a.Banner.CreateBannerCanvas();
        Assert.Same(first, a.Banner.bannerCanvas);
        var canvas = first!.GetComponent<Canvas>()!;
        Assert.Equal(1004, canvas.SortingOrder);
        Assert.Equal(new Vector2(1125, 2436), canvas.ReferenceResolution);
        var image = first.Transform.GetChild(0).GameObject.GetRectTransform();
        Assert.Equal(("BannerImage", new Vector2(0.5f, 0), new Vector2(3000, 250)), (image.GameObject.Name, image.Pivot, image.SizeDelta));
        Assert.Same(a.Banner.Transform, first.Transform.Parent);
    }
}
