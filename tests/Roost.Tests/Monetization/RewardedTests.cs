/*
 * Checks rewarded videos from three sides: the manager's status and callbacks, the offer prompt
 * with its timed refuse button, and the button that spins until a video is available. Manager
 * builds the ads components in a new GameWorld, Prompt builds a world with a wired offer panel,
 * and Spinner adds a button to the world its caller has made. Time moves in frames of 1/60 s, and
 * the manager needs a first step before its poll runs. The tests then compare status changes,
 * journey counts, object visibility and log lines.
 */
using Ark.Roost.Monetization;
using Ark.Roost.UI.Prompts;
using Engine;

namespace Roost.Tests.Monetization;

public class RewardedTests
{
    /// <summary>
    /// The status handler and manager share one object with the journey reporter, which tests reach
    /// through UserJourneyReporter.Instance. The debug flag is static and is set before the
    /// components are added.
    /// </summary>
    static (GameWorld W, RWManager Rw) Manager(bool debugAds = false, bool poll = true)
    {
        var w = new GameWorld();
        if (debugAds) RWConfig.IsDebugAdsEnable = true;
        var go = new GameObject("Ads");
        go.AddComponent<RWStatusHandler>();
        var rw = go.AddComponent<RWManager>();
        go.AddComponent<UserJourneyReporter>();
        if (!poll) rw.Enabled = false;
        return (w, rw);
    }

    [Fact]
    public void The_status_notifies_each_change_once_and_the_poll_marks_a_video_available()
    {
        var (w, rw) = Manager();
        var seen = new List<RWStatus>();
        rw.rwStatusHandler.OnRwStatusChange += seen.Add;
        w.Step(); // the poll starts
        Assert.Equal(RWStatus.Unavailable, rw.rwStatusHandler.RwStatus);
        w.Step(6); // 0.1 s of real time
        Assert.Equal([RWStatus.Available], seen);
        // Setting the value it already has raises no event, and of the two resets below only the
        // first changes anything, so the list gains a single Unavailable.
        rw.rwStatusHandler.RwStatus = RWStatus.Available;
        rw.RewardedVideoHandler.ResetRwCheck();
        rw.RewardedVideoHandler.ResetRwCheck();
        Assert.Equal([RWStatus.Available, RWStatus.Unavailable], seen);
        // The reset leaves the poll running: seven frames, just over 0.1 s, are enough for it to
        // find a video again.
        w.Step(7);
        Assert.Equal([RWStatus.Available, RWStatus.Unavailable, RWStatus.Available], seen);
    }

    /// <summary>
    /// With the debug mode off the request keeps its id, but nothing succeeds and the count stays
    /// at 50. While a video is being watched the request is turned away before its id is kept.
    /// Success in journey 4 lowers the count from 50 to 30, which leaves 60 of its 90 s.
    /// </summary>
    public static TheoryData<bool, RWStatus, bool, string, float> Shows() => new()
    {
        // debug-ads mode, status, callback called, event id kept, journey count after (50 before)
        { true, RWStatus.Available, true, "x", 30 },
        { false, RWStatus.Available, false, "x", 50 },
        { true, RWStatus.Unavailable, false, "x", 30 }, // the callback was offered while no video was available
        { true, RWStatus.Watching, false, "", 50 },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void A_rewarded_video_succeeds_only_in_the_debug_ads_mode_with_a_video_available(bool debug, RWStatus status, bool called, string eventId, float countAfter)
    {
        var (w, rw) = Manager(debug);
        w.Step();
        // The status is forced after the first step and no frame follows, so the poll can't
        // overwrite it before the request.
        rw.rwStatusHandler.RwStatus = status;
        var reporter = UserJourneyReporter.Instance!;
        reporter.elapsedTime = 50;
        UserJourneyReporter.JourneyLevel = 4;
        int calls = 0;
        // Stays at -1 unless the callback runs, and otherwise holds the count at the moment of the
        // reward.
        float countSeenByCallback = -1;
        rw.RewardedVideoHandler.OnSuccess(() => { calls++; countSeenByCallback = reporter.elapsedTime; }).ShowRewarded("x");
        Assert.Equal(called ? 1 : 0, calls);
        Assert.Equal(eventId, rw.RewardedVideoHandler.EventID);
        // The journey is capped before the reward is granted.
        Assert.Equal(countAfter, reporter.elapsedTime);
        if (called) Assert.Equal(30f, countSeenByCallback);
    }

    [Fact]
    public void An_opened_video_stops_the_journey_and_the_game_clock()
    {
        var (w, rw) = Manager();
        w.Step();
        var reporter = UserJourneyReporter.Instance!;
        reporter.Setup();
        Assert.True(reporter.isCorRunning);
        rw.RewardedVideoHandler.OnRewardedVideoOpened();
        Assert.False(reporter.isCorRunning);
        Assert.Equal(0f, w.World.Clock.TimeScale);
    }

    /// <summary>
    /// A prompt laid out as in a scene: overlay, panel and refuse button begin hidden, and the
    /// buttons are children of the panel, so they vanish with it whatever their own active flag
    /// says.
    /// </summary>
    sealed class Prompt
    {
        public readonly GameWorld W;
        public readonly RewardedOfferBasePrompt Offer;
        public readonly GameObject Panel, Overlay;
        public readonly Button Accept, Refuse;

        public Prompt()
        {
            W = new GameWorld();
            // This level is the 7 that ends each analytics line.
            W.World.Prefs.SetInt("CurrentLevel", 7);
            var root = new GameObject("Prompt");
            Overlay = new GameObject("Overlay");
            Overlay.Transform.SetParent(root.Transform);
            Overlay.SetActive(false);
            Panel = new GameObject("Panel");
            Panel.Transform.SetParent(root.Transform);
            // A start position away from the origin, so a panel put back at zero would be noticed.
            Panel.Transform.Position = new Vector3(1, 2, 0);
            Panel.SetActive(false);
            Accept = new GameObject("Accept").AddComponent<Button>();
            Accept.Transform.SetParent(Panel.Transform);
            Refuse = new GameObject("Refuse").AddComponent<Button>();
            Refuse.Transform.SetParent(Panel.Transform);
            Refuse.GameObject.SetActive(false);
            // The component wakes when this block ends, so its references are set by then.
            using (W.World.BeginConstruction())
            {
                Offer = root.AddComponent<RewardedOfferBasePrompt>();
                Offer.promptPanel = Panel;
                Offer.overlay = Overlay;
                Offer.acceptButton = Accept;
                Offer.refuseButton = Refuse;
                Offer.rewardedID = "x";
            }
        }

        /// <summary>
        /// Rounds to whole frames, so 1.9 s is 114 steps and 0.15 s is 9.
        /// </summary>
        public void Seconds(float s) => W.Step((int)MathF.Round(s * 60));
    }

    [Fact]
    public void The_refuse_button_shows_two_seconds_after_opening_and_an_early_accept_does_not_cancel_that()
    {
        var p = new Prompt();
        int accepted = 0;
        p.Offer.OnAccept(() => accepted++);
        p.Offer.OpenPanel();
        Assert.True(p.Panel.ActiveSelf && p.Overlay.ActiveSelf);
        p.Seconds(1.9f);
        Assert.False(p.Refuse.GameObject.ActiveSelf);
        // 1.9 + 0.15 = 2.05 s since opening, just past the two-second delay.
        p.Seconds(0.15f);
        Assert.True(p.Refuse.GameObject.ActiveSelf);

        // Opening again hides the refuse button and starts a new two-second wait, while the accept
        // callback from before stays registered.
        p.Offer.OpenPanel();
        p.Seconds(1);
        p.Accept.OnClick.Invoke();
        Assert.Equal(1, accepted);
        Assert.False(p.Refuse.GameObject.ActiveSelf);
        p.Seconds(0.5f);
        Assert.False(p.Panel.ActiveSelf || p.Overlay.ActiveSelf);
        // 1 + 0.5 + 0.6 = 2.1 s since the second opening. The button's own flag turns on although
        // its panel is already closed.
        p.Seconds(0.6f);
        Assert.True(p.Refuse.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_without_a_close_up_point_only_scales_and_leaves_the_panel_at_its_start()
    {
        var p = new Prompt();
        p.Offer.OpenPanel();
        p.Seconds(0.4f);
        Assert.Equal(Vector3.One, p.Panel.Transform.LocalScale);
        p.Offer.ClosePanel();
        // Halfway through closing, which takes between 0.15 and 0.35 s, the scale has to be
        // strictly between 0 and 1.
        p.Seconds(0.15f);
        Assert.Equal(new Vector3(1, 2, 0), p.Panel.Transform.Position);
        Assert.InRange(p.Panel.Transform.LocalScale.X, 0.01f, 0.99f);
        p.Seconds(0.2f);
        Assert.False(p.Panel.ActiveSelf);

        // With a close-up point the panel travels while it shrinks, and it must be back at its
        // start once closed so that the next opening begins from there.
        p.Offer.SetCloseUpPoint(new Vector3(5, 5, 0)).OpenPanel();
        p.Seconds(0.4f);
        p.Offer.ClosePanel();
        p.Seconds(0.15f);
        Assert.NotEqual(new Vector3(1, 2, 0), p.Panel.Transform.Position);
        p.Seconds(0.2f);
        Assert.Equal(new Vector3(1, 2, 0), p.Panel.Transform.Position);
    }

    [Fact]
    public void A_rewarded_offer_reports_its_offer_and_its_refusal_before_the_panel_starts_closing()
    {
        var p = new Prompt();
        // Starts as true so that the test fails if the decline line never arrives. The handler
        // samples the tween at the moment of logging, which is what proves the order.
        bool closingWhenDeclined = true;
        p.W.World.Log.MessageLogged += m =>
        {
            if (m.Text.Contains("prompt_decline_x")) closingWhenDeclined = p.Panel.Transform.IsTweening();
        };
        p.Offer.OpenPanel();
        p.Seconds(2.1f);
        int refused = 0;
        p.Offer.OnRefuse(() => refused++);
        p.Refuse.OnClick.Invoke();
        Assert.Equal(1, refused);
        Assert.False(closingWhenDeclined);
        Assert.Equal(["-----> Analytics CustomEvent : prompt_offered_x : 7", "-----> Analytics CustomEvent : prompt_decline_x : 7"],
            p.W.Lines("-----> Analytics"));
    }

    /// <summary>
    /// The object is switched off before the component is added, so both icons are assigned by the
    /// time it is enabled. The objects are made without naming a world, so a GameWorld must exist
    /// before the call.
    /// </summary>
    static SpinnerBtn Spinner(bool active = true)
    {
        var go = new GameObject("RewardedButton");
        go.SetActive(false);
        var ad = new GameObject("AdIcon");
        ad.Transform.SetParent(go.Transform);
        var spin = new GameObject("Spinner");
        spin.Transform.SetParent(go.Transform);
        var s = go.AddComponent<SpinnerBtn>();
        s.adsIcon = ad;
        s.spinnerIcon = spin;
        if (active) go.SetActive(true);
        return s;
    }

    [Fact]
    public void The_spinner_turns_while_no_video_is_available_and_shows_the_ad_icon_once_the_poll_finds_one()
    {
        var (w, _) = Manager();
        w.Step();
        var s = Spinner();
        Assert.True(s.IsSpinning && s.spinnerIcon!.ActiveSelf && !s.adsIcon!.ActiveSelf && !s.IsAdAvailable);
        w.Step(3);
        Assert.NotEqual(Quaternion.Identity, s.spinnerIcon.Transform.LocalRotation);
        // Together with the three frames above this makes seven, enough for the poll's 0.1 s to
        // pass.
        w.Step(4);
        Assert.True(s.IsAdAvailable && s.adsIcon.ActiveSelf && !s.spinnerIcon.ActiveSelf && !s.IsSpinning);

        s.GameObject.SetActive(false);
        // These are the icons' own flags, so the button must switch both off itself when it is
        // disabled; a hidden parent alone would leave them set.
        Assert.False(s.adsIcon.ActiveSelf || s.spinnerIcon.ActiveSelf);
    }

    [Fact]
    public void Without_a_manager_the_spinner_shows_neither_state()
    {
        var w = new GameWorld();
        var s = Spinner();
        w.Step(10);
        Assert.False(s.IsSpinning || s.IsAdAvailable);
    }
}
