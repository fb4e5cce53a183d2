using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.Level;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

/// <summary>A level scene with its booster bar and interface, at a chosen level and balance, played through the pointer.</summary>
public sealed class BoosterScene
{
    public BoosterScene(LevelDataSO level, int currentLevel = 10, float money = 0, int hammerCount = 0, int shuffleCount = 0, int swapCount = 0)
    {
        Scene = new PuzzleScene(level, world =>
        {
            var store = world.Prefs;
            store.SetInt("CurrentLevel", currentLevel);
            store.SetFloat("PlayerMoney", money);
            store.SetInt(HammerBooster.BuyCountPrefKey, hammerCount);
            store.SetInt(ShuffleBooster.BuyCountPrefKey, shuffleCount);
            store.SetInt(SwapHolderBooster.BuyCountPrefKey, swapCount);
            new GameObject(world, "Haptics").AddComponent<HapticManager>();
        });
        Scene.Ready();
        Scene.Interface!.InGameUI.TapToStart();
        Scene.Step();
    }

    public PuzzleScene Scene { get; }
    public World World => Scene.World;
    public BoosterButtonBase[] Bar => Scene.Puzzle.References.BoosterManager!.boosters;
    public HammerBooster Hammer => Bar.OfType<HammerBooster>().Single();
    public ShuffleBooster Shuffle => Bar.OfType<ShuffleBooster>().Single();
    public SwapHolderBooster Swap => Bar.OfType<SwapHolderBooster>().Single();
    public float Money => GameEconomy.PlayerMoney;
    public int MatchValue => Scene.Puzzle.Puzzle.CurrentMatchValue;

    public static int StoredCount(World world, string key) => world.Prefs.GetInt(key, 0);
    public int Count(string key) => StoredCount(World, key);

    public int Pulses(HapticType type) => World.Haptics.Pulses.Count(p => p.Preset == (int)type);
    public int Events(string key) => Scene.Game.Logged.Count(m => m.Text.Contains("CustomEvent : " + key, StringComparison.Ordinal));

    /// <summary>The money moves reported to analytics: "spend -120 -> 380 (booster_hammer)".</summary>
    public string[] Transactions() => Scene.Game.Logged.Select(m => m.Text).Where(t => t.Contains("Transaction : ", StringComparison.Ordinal))
        .Select(t => t[(t.IndexOf("Transaction : ", StringComparison.Ordinal) + "Transaction : ".Length)..]).ToArray();

    /// <summary>A click on the booster's button where a player would put the mouse.</summary>
    public void Press(BoosterButtonBase booster)
    {
        var centre = ((RectTransform)booster.button!.Transform).GetWorldBounds().Center;
        Tap(centre);
    }

    public void Tap(Vector2 screen)
    {
        Scene.Press(screen);
        Scene.Release(screen);
    }

    /// <summary>A tap on a holder's base, under its pile.</summary>
    public void TapHolder(CardHolder holder) => Tap(Scene.ScreenOf(holder.Transform.Position + new Vector3(0, 0.02f, 0)));

    /// <summary>A tap on the empty field high above the row, away from any control.</summary>
    public void TapNothing() => Tap(Scene.ScreenOf(new Vector3(2.9f, -1.2f, 0)));

    public int CardsInPlay => Scene.Holders.Sum(h => h.CardsInHolder.Count);
}
