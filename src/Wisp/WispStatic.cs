using Engine;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>The static operations the game calls; each reaches the current world's client.</summary>
public sealed partial class Wisp
{
    /// <summary>The current world's client component, if there is one (found once, then kept by the world).</summary>
    public static Wisp? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return null;
            var cached = world.Services.Find<Wisp>();
            // A cached client counts only while it is alive and not marked as a duplicate;
            // otherwise the world is searched again, inactive objects included.
            if (cached.IsAlive() && !cached!._duplicate) return cached;
            var found = world.FindFirst<Wisp>(includeInactive: true);
            // A duplicate found here counts as no client, so callers get null and the next read
            // searches again.
            if (found != null && found._duplicate) found = null;
            world.Services.Set(found);
            return found;
        }
    }

    public static bool IsInitStarted => Instance?.isInitStarted ?? false;
    public static bool IsInit => Instance?.isInit ?? false;

    /// <summary>Warns before initialization and goes on; false only when there is no client.</summary>
    public static bool CheckInit()
    {
        var wisp = Instance;
        if (wisp == null)
        {
            Log.Error("Wisp SDK isn't init!");
            Log.Error("(Wisp) the Wisp client object is missing from the scene; analytics data dropped");
            return false;
        }
        // Being uninitialized only warns: the result is still true, so records are made before
        // initialization ends.
        if (!wisp.isInit) wisp.Logger.LogWarning("Wisp SDK isn't init!");
        return true;
    }

    static Wisp? Ready()
    {
        var wisp = Instance;
        // Checked before CheckInit so that a client that is off stays silent instead of warning on
        // each call. A null client falls through to CheckInit, which logs the loss.
        if (wisp != null && wisp.IsOff) return null;
        return CheckInit() ? wisp : null;
    }

    public static void SendProgressionData(LevelEvent eventType, CustomData? customData)
    {
        var w = Ready();
        if (w == null) return;
        if (w.Logger.IsActive) w.Logger.Log(eventType + " Type Progression Data");
        w.Absorb(() => w.Base.HandleProgressionData(eventType, customData));
        w.Absorb(() => w.Base.HandleMonitoringData(eventType));
    }

    public static void SendProgressionData(LevelEvent eventType, string customProgressionLevel, CustomData? customData)
    {
        var w = Ready();
        if (w == null) return;
        if (w.Logger.IsActive)
        {
            w.Logger.Log(eventType + " Type Progression Data");
            w.Logger.Log(customProgressionLevel + " Name Progression Data");
        }
        w.Progression.SetPlayerLevel(customProgressionLevel);
        w.Absorb(() => w.Base.HandleProgressionData(eventType, customData, customProgressionLevel));
        w.Absorb(() => w.Base.HandleMonitoringData(eventType));
    }

    public static void SendCustomEvent(string type, CustomData? customData)
    {
        var w = Ready();
        w?.Absorb(() => w.Base.Event(type, customData));
    }

    public static void SendCustomEvent(string type, string jsonData)
    {
        var w = Ready();
        w?.Absorb(() => w.Base.Event(type, jsonData));
    }

    public static void SendTransactionEvent(string type, long amount, long final_amount, string source)
    {
        var w = Ready();
        w?.Absorb(() => w.Base.Transaction(type, amount, final_amount, source));
    }

    /// <summary>A transaction for a given level (a won level's reward, paid after the level has advanced).</summary>
    public static void SendTransactionEvent(string type, long amount, long final_amount, string source, string level)
    {
        var w = Ready();
        w?.Absorb(() => w.Base.Transaction(type, amount, final_amount, source, level));
    }

    public static void SendMmpEvent(string mmpUserId)
    {
        var w = Instance;
        // Skips CheckInit, so a missing or uninitialized client logs nothing here; an
        // uninitialized one still goes on.
        if (w == null || w.IsOff) return;
        w.Absorb(() => w.Base.MmpEvent(mmpUserId));
    }

    // A fault in analytics is a log line, never an error thrown into the game. The counters a
    // record moves (order, tries, reported keys) are stored in one durable step.
    void Absorb(Action action)
    {
        try
        {
            World.Prefs.Batch(() =>
            {
                // Caught inside the batch, so an ordinary exception from the action lets the batch
                // delegate return normally. StorageException is filtered out and travels through
                // Batch to the outer catch.
                try
                {
                    action();
                }
                catch (Exception e) when (e is not StorageException)
                {
                    Logger.LogWarning("(Wisp) " + e.GetType().Name + ": " + e.Message);
                }
            });
        }
        catch (StorageException e)
        {
            Logger.LogWarning("(Wisp) the record's counters could not be stored: " + e.Message);
        }
    }
}
