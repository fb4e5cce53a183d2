/*
 * Checks what the analytics client puts in its request queue when the game reports levels, money
 * and named moments. WithClient builds a world holding a configured client, the tests call the
 * static facade or the game services above it, and Queued reads back the records of one request
 * type as JSON. The order of the records matters, since the assertions compare whole sequences.
 */
using System.Text.Json;
using Ark.Roost.Analytics;
using Ark.Roost.Economy;
using Engine;
using WispSDK;

namespace Roost.Tests.Analytics;

/// <summary>The facade's calls as the analytics client queues them (no service answers here).</summary>
public class AnalyticsClientTests
{
    static (GameWorld World, Wisp Client) WithClient()
    {
        var w = new GameWorld();
        w.World.MakeCurrent();
        Wisp client;
        // The component is added and configured inside one construction scope, so its settings are
        // in place by the time the scope closes.
        using (w.World.BeginConstruction())
        {
            client = new GameObject(w.World, Wisp.ObjectName).AddComponent<Wisp>();
            client.initManually = true;
            client.isLogModeActive = false;
            // Every lookup answers null, so variables set on the machine running the tests cannot
            // change the configuration.
            client.EnvironmentVariables = _ => null;
            client.Settings = new WispSettingsSO { AppID = "a", AppSecret = "s", ServiceUrl = "http://127.0.0.1:9" };
        }
        return (w, client);
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so the elements stay usable without
    /// keeping the documents.
    /// </summary>
    static List<JsonElement> Queued(Wisp c, RequestType type) => c.Queue.requestQueue
        .Where(r => r.requestType == type).Select(r => JsonDocument.Parse(r.data!).RootElement.Clone()).ToList();

    [Fact]
    public void Level_events_become_progression_records_with_the_score_only_when_given()
    {
        var (w, c) = WithClient();
        AnalyticsManager.LogLevelStartEvent(4);
        w.Step();
        AnalyticsManager.LogLevelCompleteEvent(4, 120);
        AnalyticsManager.LogLevelStartEvent(5);
        AnalyticsManager.LogLevelFailEvent(5, null);
        var p = Queued(c, RequestType.PROGRESSION);
        Assert.Equal(["start", "complete", "start", "fail"], p.Select(x => x.GetProperty("type").GetString()!).ToArray());
        // The score travels as a string inside a JSON text, not as a number; a null score leaves
        // the field an empty string, as the failed level shows.
        Assert.Equal("{\"score\": \"120\"}", p[1].GetProperty("custom_data").GetString());
        Assert.Equal("", p[3].GetProperty("custom_data").GetString());
    }

    [Fact]
    public void Named_moments_carry_the_level_in_decimal_and_money_moves_are_transactions()
    {
        var (w, c) = WithClient();
        w.World.Prefs.SetInt("CurrentLevel", 7);
        AnalyticsManager.CustomEvent("swap_booster_purchased", 3);
        AnalyticsManager.LogPromptOfferedEvent("x");
        GameEconomy.AdjustPlayerMoney(50, "reward");
        GameEconomy.AdjustPlayerMoney(-20, "spend");
        var events = Queued(c, RequestType.EVENT);
        // The first event carries the value it was given, 3; the prompt event is given none and
        // carries the stored current level, 7.
        Assert.Equal([("swap_booster_purchased", "3"), ("prompt_offered_x", "7")],
            events.Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("custom_data").GetString()!)).ToArray());
        var money = Queued(c, RequestType.TRANSACTION);
        // The final amount is the balance after the move: 0 + 50 = 50, then 50 - 20 = 30. Spending
        // keeps its minus sign in the amount.
        Assert.Equal([("earn", 50L, 50L, "reward"), ("spend", -20L, 30L, "spend")],
            money.Select(t => (t.GetProperty("type").GetString()!, t.GetProperty("amount").GetInt64(), t.GetProperty("final_amount").GetInt64(), t.GetProperty("source").GetString()!)).ToArray());
    }

    [Fact]
    public void A_replayed_level_is_reported_as_the_level_played_with_its_own_try_count()
    {
        var (w, c) = WithClient();
        w.World.Prefs.SetInt("CurrentLevel", 3);
        // The furthest level reached differs from the one being played, so a record that used the
        // wrong value would say 7 instead of 3.
        w.World.Prefs.SetInt("ReachedLevel", 7);
        Ark.Roost.SceneManagement.LevelManager.StartLevel();
        w.Step();
        Ark.Roost.SceneManagement.LevelManager.InitLevelFail(null);
        Ark.Roost.SceneManagement.LevelManager.StartLevel();
        w.Step();
        Ark.Roost.SceneManagement.LevelManager.InitLevelComplete(null);
        Ark.Roost.SceneManagement.LevelManager.StartLevel();

        var p = Queued(c, RequestType.PROGRESSION);
        // A fail keeps the number of the try it ends, and the next start raises it to 2.
        // Completing level 3 moves on to level 4, whose count begins at 1.
        Assert.Equal([("start", "3", 1), ("fail", "3", 1), ("start", "3", 2), ("complete", "3", 2), ("start", "4", 1)],
            p.Select(x => (x.GetProperty("type").GetString()!, x.GetProperty("level").GetString()!, x.GetProperty("level_try_count").GetInt32())).ToArray());
    }
}
