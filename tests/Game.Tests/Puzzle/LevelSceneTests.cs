/*
 * Plays level scenes with their interface and checks that the puzzle half and the panels, boosters
 * and popups agree. The shipped-level test drives the pointer through whole moves, while the other
 * two use a one-holder level and call the puzzle or popup methods directly. Time passes only when
 * the scene is stepped, so each animation needs enough frames before its result is read.
 */
using Game.Boosters;

namespace Game.Tests.Puzzle;

public class LevelSceneTests
{
    [Theory]
    [MemberData(nameof(LevelFileTests.ShippedLevelScenes), MemberType = typeof(LevelFileTests))]
    public void Every_shipped_level_builds_and_plays_moves_without_a_fault(string sceneName)
    {
        var s = PuzzleScene.Shipped(sceneName).Ready();
        var inGame = s.Interface!.InGameUI;
        // The counter reads "matched/target", so the part after the slash must equal the level's
        // own target.
        Assert.Equal(s.Puzzle.Puzzle.LevelData.MaxMatchCount, int.Parse(s.Puzzle.Counter.levelScoreText.Text.Split('/')[1]));

        // The first tap only takes the start overlay away; it does not pick up the stack.
        var stack = s.Stack!;
        var start = stack.Transform.Position;
        s.Press(s.ScreenAt(2));
        s.Hold(s.ScreenAt(2), 20);
        s.Release(s.ScreenAt(2));
        s.Step(30);
        Assert.True(inGame.isStarted);
        Assert.Equal(start, stack.Transform.Position);

        // Multiplying by 7 spreads the drops over the row: five holders get 0, 2, 4, 1, 3, 0, 2,
        // 4. The loop stops early once input is disabled, as no further move could complete.
        for (int move = 0; move < 8 && s.Puzzle.Input.Enabled; move++)
            s.DropOn(move * 7 % s.Holders.Count);
        // An ending reaches the interface after a delay, so a second passes before the panels are
        // read.
        s.Step(60);

        Assert.True(s.Passes > 0);
        // Equality works both ways: a level still running must show neither panel.
        Assert.Equal(s.Ends.Contains("Success"), inGame.successPanel!.ActiveSelf);
        Assert.Equal(s.Ends.Contains("Fail"), inGame.failPanel!.ActiveSelf);
        s.AssertNothingLogged();
    }

    [Theory]
    // A win shrinks them at once and makes them unclickable with the success panel; a loss shrinks them with the fail panel.
    [InlineData(true, 0.3f, false)]
    [InlineData(false, 0.45f + 0.3f, true)]
    public void The_booster_buttons_shrink_away_when_the_level_ends(bool won, float gone, bool stillClickable)
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, target: 10)).Ready();
        var boosters = s.Puzzle.References.BoosterManager!.boosters;
        Assert.Equal(3, boosters.Length);

        float start = s.World.Clock.RealTime;
        if (won)
        {
            // Matching 10 of 10 only meets the target; the check that follows is what starts the
            // win.
            s.Puzzle.Puzzle.AdjustMatchValue(10);
            s.Puzzle.Puzzle.CheckLevelSuccess();
        }
        else s.Puzzle.Puzzle.FailGame();
        s.StepUntil(() => boosters.All(b => b.Transform.LocalScale == Vector3.Zero), 120);

        // The window allows for whole-frame stepping: a loss, due at 0.75 s, passes from about
        // 0.733 to 0.783 s.
        Assert.InRange(s.World.Clock.RealTime - start, gone - PuzzleScene.Frame, gone + 2 * PuzzleScene.Frame);
        Assert.All(boosters, b => Assert.Equal(stillClickable, b.button!.Interactable));
    }

    [Theory]
    [InlineData(BoosterPopupType.Hammer, "HammerPopup")]
    [InlineData(BoosterPopupType.Move, "MovePopup")]
    [InlineData(BoosterPopupType.Shuffle, null)]
    public void A_booster_hint_pops_in_and_out(BoosterPopupType type, string? shown)
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" })).Ready();
        var popups = s.Puzzle.References.BoosterManager!.BoosterPopupController!;
        var all = new[] { popups.hammerPopup!, popups.movePopup! };

        popups.EnablePopup(type);
        s.Step(20);
        // Shuffle has no popup here, so its null name means that both must stay hidden.
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, all.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.All(all.Where(p => p.ActiveSelf), p => Assert.Equal(Vector3.One, p.Transform.LocalScale));

        popups.DisablePopup(type);
        s.Step(20);
        Assert.DoesNotContain(all, p => p.ActiveSelf);
    }
}
