/*
 * Checks the analytics facade through the text it logs, in worlds that hold no analytics client.
 * The first test runs each call from the Events table and expects one exact line; the second
 * expects no line at all.
 */
using Ark.Roost.Analytics;

namespace Roost.Tests.Analytics;

public class AnalyticsFacadeTests
{
    /// <summary>
    /// Each call is wrapped in a delegate so that it runs inside the test, after the world and its
    /// level 7 exist. Payloads of 7 come from that stored level; the score 120 and the 3 come from
    /// the arguments.
    /// </summary>
    public static TheoryData<Action, string> Events() => new()
    {
        { () => AnalyticsManager.LogLevelCompleteEvent(4, 120), "LevelComplete : 4, score : 120" },
        { () => AnalyticsManager.CustomEvent("swap_booster_purchased", 3), "CustomEvent : swap_booster_purchased : 3" },
        { () => AnalyticsManager.LogPromptOfferedEvent("x"), "CustomEvent : prompt_offered_x : 7" },
        { () => AnalyticsManager.LogPromptDeclinedEvent("x"), "CustomEvent : prompt_decline_x : 7" },
        { () => AnalyticsManager.LogJourneyEvent("2", "end", 61.5), "CustomEvent : 2_journey_end : 7" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_sends_one_event_with_the_level_as_payload(Action send, string expected)
    {
        var w = new GameWorld();
        w.World.Prefs.SetInt("CurrentLevel", 7);

        send();

        // Assert.Single also fails when a call logs twice.
        Assert.Equal("-----> Analytics " + expected, Assert.Single(w.Logged).Text);
    }

    [Fact]
    public void Operations_with_no_record_send_nothing()
    {
        var w = new GameWorld();
        AnalyticsManager.LogStoreClickedEvent();
        AnalyticsManager.LogRandomSkinUnlockEvent("cluster", 300);
        AnalyticsManager.LogMoneyRewardedEvent();
        Assert.Empty(w.Logged);
    }
}
