using Ark.Roost.Analytics;
using Engine;

namespace Ark.Roost.Economy;

/// <summary>The player's stored money. Every change goes through <see cref="AdjustPlayerMoney"/>.</summary>
public static class GameEconomy
{
    const string PlayerMoneyKey = "PlayerMoney";

    /// <summary>
    /// The most the balance holds: ten million, where a float still counts every single coin, so a
    /// reward is never rounded away.
    /// </summary>
    public const float MaxMoney = 10_000_000f;

    /// <summary>Raised after every adjustment; booster buttons and upgrade cards refresh on it.</summary>
    public static Action? OnPlayerMoneyUpdate
    {
        get => Events.OnPlayerMoneyUpdate;
        set => Events.OnPlayerMoneyUpdate = value;
    }

    static EconomyEvents Events => World.Current.Services.Get<EconomyEvents>();

    /// <summary>The stored balance, 0 when nothing was stored yet; a damaged one is repaired (see <see cref="Ark.Roost.Utilities.StoredValue"/>).</summary>
    public static float PlayerMoney => Ark.Roost.Utilities.StoredValue.Float(PlayerMoneyKey, 0f, 0f, MaxMoney);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take); the balance stays within 0..<see cref="MaxMoney"/>.
    /// Reported as a transaction from <paramref name="source"/>, for <paramref name="level"/> when it is
    /// not the level the analytics client counts as current (a won level's coins, paid once it has advanced).
    /// </summary>
    public static void AdjustPlayerMoney(float amount, string source = "game", int? level = null)
    {
        if (!float.IsFinite(amount))
        {
            // A broken amount would poison the stored balance for good; keep what the player has.
            Log.Warning($"Money adjustment of {amount} ignored");
            return;
        }
        // Read and written in one step, so no other write slips in between.
        PlayerPrefs.Batch(() => PlayerPrefs.SetFloat(PlayerMoneyKey, Math.Clamp(PlayerMoney + amount, 0f, MaxMoney)));
        if (amount != 0) AnalyticsManager.LogTransactionEvent((long)amount, (long)PlayerMoney, source, level);
        OnPlayerMoneyUpdate?.Invoke();
    }

    public static bool HasPlayerEnoughMoney(float amount) => amount <= PlayerMoney;
}

/// <summary>The current world's money listeners, behind <see cref="GameEconomy"/>'s static names.</summary>
public sealed class EconomyEvents
{
    public Action? OnPlayerMoneyUpdate;
}
