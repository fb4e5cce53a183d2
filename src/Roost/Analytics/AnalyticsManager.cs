using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.Analytics;

/// <summary>
/// The game's one door to analytics: level starts, completions, failures and named moments.
/// Until the analytics client is attached each operation writes one development log line.
/// </summary>
public partial class AnalyticsManager : Component
{
    const string Prefix = "-----> Analytics ";

    /// <summary>The reached level; it is not part of the record.</summary>
    public static void LogLevelStartEvent(int level) => Send($"LevelStart : {level}");

    /// <summary>Sends the completion with a "score" entry when a score is given.</summary>
    public static void LogLevelCompleteEvent(int level, int? score) => Send($"LevelComplete : {level}{Score(score)}");

    public static void LogLevelFailEvent(int level, int? score) => Send($"LevelFail : {level}{Score(score)}");

    /// <summary>A named moment; the payload is the level number in decimal.</summary>
    public static void CustomEvent(string eventKey, int eventLevel) => Send($"CustomEvent : {eventKey} : {eventLevel}");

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
