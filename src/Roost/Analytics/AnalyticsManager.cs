using System.Globalization;
using Ark.Roost.Utilities;
using Engine;
using WispSDK;
using WispSDK.DataModels;

namespace Ark.Roost.Analytics;

/// <summary>
/// The game's one door to analytics: level starts, completions, failures, named moments and money
/// moves. Each operation writes one development log line and, when the world has the analytics
/// client, makes one call on it.
/// </summary>
public partial class AnalyticsManager : Component
{
    const string Prefix = "-----> Analytics ";

    /// <summary>
    /// The level being played. The record carries it, so a replayed level's start, its end and
    /// their try count all name the same level and the client pairs each start with its end.
    /// </summary>
    public static void LogLevelStartEvent(int level)
    {
        Send($"LevelStart : {level}");
        if (Client) Wisp.SendProgressionData(LevelEvent.Start, Decimal(level), null);
    }

    /// <summary>Sends the completion with a "score" entry when a score is given.</summary>
    public static void LogLevelCompleteEvent(int level, int? score)
    {
        Send($"LevelComplete : {level}{Score(score)}");
        if (Client) Wisp.SendProgressionData(LevelEvent.Complete, Decimal(level), ScoreData(score));
    }

    public static void LogLevelFailEvent(int level, int? score)
    {
        Send($"LevelFail : {level}{Score(score)}");
        if (Client) Wisp.SendProgressionData(LevelEvent.Fail, Decimal(level), ScoreData(score));
    }

    static string Decimal(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A named moment; the payload is the level number in decimal.</summary>
    public static void CustomEvent(string eventKey, int eventLevel)
    {
        Send($"CustomEvent : {eventKey} : {eventLevel}");
        if (Client) Wisp.SendCustomEvent(eventKey, Decimal(eventLevel));
    }

    /// <summary>Money moved: the signed amount, the balance after it, what moved it, and the level it was for when given.</summary>
    public static void LogTransactionEvent(long amount, long finalAmount, string source, int? level = null)
    {
        var type = amount >= 0 ? "earn" : "spend";
        Send($"Transaction : {type} {amount} -> {finalAmount} ({source})");
        if (!Client) return;
        if (level is int forLevel) Wisp.SendTransactionEvent(type, amount, finalAmount, source, Decimal(forLevel));
        else Wisp.SendTransactionEvent(type, amount, finalAmount, source);
    }

    // Worlds without the client (tests of the game alone) keep only the log line.
    static bool Client => Wisp.Instance != null;

    static CustomData? ScoreData(int? score) => score.HasValue ? new CustomData().AddObject("score", score.Value) : null;

    public static void LogPromptOfferedEvent(string promptID) =>
        CustomEvent("prompt_offered_" + promptID, PlayerPrefKeys.CurrentLevel);

    public static void LogPromptDeclinedEvent(string promptID) =>
        CustomEvent("prompt_decline_" + promptID, PlayerPrefKeys.CurrentLevel);

    /// <summary>The duration is not sent.</summary>
    public static void LogJourneyEvent(string journeyLevel, string type, double duration)
    {
        _ = duration;
        CustomEvent(journeyLevel + "_journey_" + type, PlayerPrefKeys.CurrentLevel);
    }

    public static void LogStoreClickedEvent() { }

    public static void LogRandomSkinUnlockEvent(string unlockableClusterID, int unlockPrice)
    {
        _ = unlockableClusterID;
        _ = unlockPrice;
    }

    public static void LogMoneyRewardedEvent() { }

    static string Score(int? score) => score.HasValue ? $", score : {score.Value}" : "";

    static void Send(string text) => Log.Info(Prefix + text);
}
