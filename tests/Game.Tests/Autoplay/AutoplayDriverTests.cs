using Ark.Roost.UI;
using Ark.Roost.Economy;
using Ark.Roost.Utilities;
using Engine;
using Game.Autoplay;
using Game.Puzzle.GamePlay.CardStacks;

namespace Game.Tests.Autoplay;

public class AutoplayDriverTests
{
    // A level lasts well under a minute of game time; the boot wait is two seconds.
    const int LevelFrames = 60 * 90;

    [Fact]
    public void Plays_the_first_tutorial_with_the_pointer_alone_and_a_pause_between_actions()
    {
        var game = new GameRunWorld();

        game.StepUntil(() => game.Counter.LevelsEnded == 1, LevelFrames);

        Assert.Equal(1, game.Counter.LevelsWon);
        // 50 for the level, and a coin for each of its two blasts (the Add upgrade at its first level).
        Assert.Equal(["autoplay: level 1 won, money 52"], game.AutoplayLines);
        Assert.Equal(52f, GameEconomy.PlayerMoney);
        Assert.Equal(2, PlayerPrefKeys.CurrentLevel);
        var bot = game.Bot!;
        Assert.Equal(2, bot.Moves);
        Assert.Equal(0, bot.Mismatches);
        // The start overlay, two drags and the continue button; the drags began off the interface.
        var presses = game.Presses.All;
        Assert.Equal(4, presses.Count);
        Assert.Equal([true, false, false, true], presses.Select(p => p.OverInterface));
        Assert.All(presses.Zip(presses.Skip(1)), p => Assert.True(p.Second.Frame - p.First.Frame > bot.ActionGapFrames));
    }

    [Fact]
    public void When_the_interface_covers_the_stacks_row_the_drag_starts_above_or_below_it()
    {
        var game = new GameRunWorld();
        // The band goes up once the level has been started, so it covers the stack's row and not the start overlay.
        game.StepUntil(() => game.World.FindFirst<CardStack>() != null && UIManager.Instance?.InGameUI?.isStarted == true, 600);
        var stack = game.World.FindFirst<CardStack>()!;
        float y = Camera.Main!.WorldToScreenPoint(stack.Transform.Position).Y;
        var canvas = UiObject.CreateCanvas("Cover", sortingOrder: 100);
        // Having no parent and surviving scene loads, the cover does not depend on the level
        // scene's objects.
        canvas.GameObject.Transform.SetParent(null, false);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        UiObject.CreateImage("Band", canvas.Transform, new Color(0, 0, 0, 0.5f)).RectTransform
            .Place(AnchorPreset.BottomStretch, new Vector2(0, y - 40), new Vector2(0, 80));

        game.StepUntil(() => game.Counter.LevelsEnded == 1, LevelFrames);

        Assert.Equal(1, game.Counter.LevelsWon);
        var drags = game.Presses.All.Where(p => !p.OverInterface).ToList();
        Assert.Equal(2, drags.Count);
        // The band is 80 high and starts 40 below the stack's row, so for a row at y 500 it covers
        // 460 to 540 and a press must fall outside that.
        Assert.All(drags, p => Assert.True(MathF.Abs(p.Point.Y - y) > 40, $"pressed at y {p.Point.Y}, the band is {y} ± 40"));
    }

    [Fact]
    public void Says_so_when_nothing_happens_and_looks_again()
    {
        var w = new GameWorld();
        w.World.Scenes.Register("Empty", _ => { });
        w.World.Scenes.LoadScene("Empty");
        var bot = new GameObject("Run").AddComponent<AutoplayDriver>();
        bot.StallFrames = 120;

        // With a stall limit of 120 frames, 250 frames have room for two warnings, near 120 and
        // 240, and a third would need about 360.
        w.Step(250);

        var warnings = w.Logged.Where(m => m.Type == LogType.Warning).Select(m => m.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, t => Assert.Equal("autoplay: nothing has happened for 2 s; letting go and looking again", t));
        Assert.False(w.World.Input.PointerHeld);
    }
}
