/*
 * Plays a small hand-made board to its end and checks the coins paid, the texts that explain them
 * and how they are saved. WinOneBlast writes the level number and upgrade indexes into the
 * preferences, wraps the store in a StepLog and wins with a single drop. StepLog passes each call
 * on to the wrapped store while noting the batch a write fell in, so a test can tell whether two
 * values were saved together. The lost level builds its own scene, as it needs a second stack and
 * a target out of reach.
 */
using Ark.Roost.Economy;
using Ark.Roost.Incremental;
using Ark.Roost.UI;
using Engine;
using Game.Tests.Puzzle;

namespace Game.Tests.Interface;

/// <summary>What a won level pays with the upgrades bought: Income multiplies its coins, Add pays per blast.</summary>
public class LevelRewardTests
{
    /// <summary>Notes which keys are written inside which outermost store step.</summary>
    sealed class StepLog(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// _depth counts the Batch calls now open; _step numbers the outermost ones from 1, so
        /// nested batches share the number of the one around them.
        /// </summary>
        int _depth, _step;
        public List<(int Step, string Key)> Writes { get; } = new();

        /// <summary>
        /// A write outside any batch gets step -1. Two such loose writes would carry equal numbers,
        /// which is why the test asks for a step above 0 before it compares.
        /// </summary>
        void Note(string key) => Writes.Add((_depth > 0 ? _step : -1, key));

        public void Batch(Action writes)
        {
            if (_depth++ == 0) _step++;
            try
            {
                inner.Batch(writes);
            }
            finally
            {
                // Runs even when a write throws; otherwise the depth would stay raised and later
                // loose writes would be logged as part of a step.
                _depth--;
            }
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public long GetLong(string key, long defaultValue = 0) => inner.GetLong(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public PreferenceKind? KindOf(string key) => inner.KindOf(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
    }

    // Nine blue on the left and a single blue to drop on it: one blast of ten wins a level of ten.
    static (PuzzleScene Scene, StepLog Log) WinOneBlast(int incomeIndex, int addIndex)
    {
        StepLog? log = null;
        var s = new PuzzleScene(PuzzleScene.Level(["BBBBBBBBB", "R"], stacks: ["B"], target: 10), world =>
        {
            world.Prefs.SetInt("CurrentLevel", 10);
            world.Prefs.SetInt(IncrementalData.StoredKeyPrefix + UpgradeType.Income, incomeIndex);
            world.Prefs.SetInt(IncrementalData.StoredKeyPrefix + UpgradeType.Add, addIndex);
            // Wrapped after the three writes above, so the log holds only what is written from
            // here on. The search for a single CurrentLevel write relies on this order.
            world.Prefs = log = new StepLog(world.Prefs);
        }).Ready();
        s.Interface!.InGameUI.TapToStart();
        s.DropOn(0);
        s.StepUntil(() => s.Ends.Count > 0, 120);
        s.Step(10);
        return (s, log!);
    }

    /// <summary>
    /// The first two numbers are indexes into the upgrade tables, not values. In the second row
    /// Income index 1 gives 50 × 1.25 = 62.5, rounded to 63, and Add index 2 gives 3 for the one
    /// blast: 66 in all.
    /// </summary>
    [Theory]
    // Income's level: its value × 50; Add's: its value per blast (the shipped tables: Income 1, 1.25, 1.5…; Add 1, 2, 3,
    // 3.5…), each in whole coins, halves up.
    [InlineData(0, 0, 51f, "51", "50 for the level + 1 for 1 blast")]
    [InlineData(1, 2, 66f, "66", "50 × 1.25 for the level + 3 for 1 blast")]
    [InlineData(0, 3, 54f, "54", "50 for the level + 4 for 1 blast")]
    [InlineData(3, 5, 105f, "105", "50 × 2 for the level + 5 for 1 blast")]
    public void A_win_pays_its_coins_times_Income_and_Adds_coins_per_blast_shown_as_it_adds_up(int income, int add, float paid, string shown, string breakdown)
    {
        var (s, _) = WinOneBlast(income, add);
        var ui = s.Interface!.InGameUI;
        Assert.Equal(["Success"], s.Ends);
        Assert.Equal(paid, GameEconomy.PlayerMoney);
        Assert.Equal(shown, ui.successCoinText!.Text);
        Assert.Equal(breakdown, ui.rewardBreakdownText!.Text);
        Assert.Equal(1, ui.Reward.Blasts);
    }

    [Fact]
    public void The_whole_reward_is_stored_in_the_same_step_as_the_levels_advance()
    {
        var (s, log) = WinOneBlast(1, 2);
        var advance = log.Writes.Single(w => w.Key == "CurrentLevel");
        var paid = log.Writes.Where(w => w.Key == "PlayerMoney").ToList();
        Assert.True(advance.Step > 0, "the advance is a store step of its own making");
        // Comparing with a one-item list also demands exactly one PlayerMoney write, so paying the
        // level and the blasts separately would fail here.
        Assert.Equal([advance.Step], paid.Select(w => w.Step));
        Assert.Equal(11, s.World.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(66f, GameEconomy.PlayerMoney);

        // The counter shows the stored balance as the coins land, before any button is pressed.
        s.Step(90);
        Assert.Equal(MoneyFormatter.FormatMoney(66f), s.Interface!.CurrencyUI.moneyText!.Text);
        Assert.False(s.Interface.InGameUI.isTyringLoadScene);
    }

    [Fact]
    public void A_lost_level_pays_nothing_for_its_blasts()
    {
        // One blast, then a drop over the line.
        var s = new PuzzleScene(PuzzleScene.Level(["BBBBBBBBB", string.Concat(Enumerable.Repeat("BR", 15))], stacks: ["B", "BBBBBB"], target: 100), world =>
        {
            world.Prefs.SetInt("CurrentLevel", 10);
            world.Prefs.SetInt(IncrementalData.StoredKeyPrefix + UpgradeType.Add, 2);
        }).Ready();
        s.Interface!.InGameUI.TapToStart();
        // Nine blue and one more make a match value of 10, far short of the target of 100, so the
        // level goes on and the next drop can lose it.
        s.DropOn(0);
        Assert.Equal(10, s.Puzzle.Puzzle.CurrentMatchValue);
        s.DropOn(1);
        s.StepUntil(() => s.Ends.Count > 0, 120);
        Assert.Equal(["Fail"], s.Ends);
        // With Add at index 2 a win would have paid 3 for that blast; a balance of 0 shows that
        // blast coins are not credited as they are earned.
        Assert.Equal(0f, GameEconomy.PlayerMoney);
    }
}
