using Engine;
using Game.Boosters;
using Game.Puzzle.UI;
using Game.Tests.Puzzle;

namespace Game.Tests.Interface;

public class BoosterIntroductionTests
{
    [Fact]
    public void On_the_level_a_booster_unlocks_its_card_shows_once_as_the_banner_folds_and_never_again()
    {
        // Level 3 unlocks the hammer.
        var s = PuzzleScene.Shipped("GameScene1", w => w.Prefs.SetInt("CurrentLevel", 3));
        var intro = s.Interface!.Intro!;
        int shownAt = s.StepUntil(() => intro.IsShowing, 200);
        // As the banner starts to fold, before the stack takes a move: the card never comes mid-move.
        Assert.InRange(s.Time, LevelStartUI.HoldUntil, LevelStartUI.HoldUntil + 2 * PuzzleScene.Frame);
        Assert.False(s.Puzzle.Input.Enabled);
        Assert.Equal("Hammer unlocked!", intro.title!.Text);
        Assert.Contains("then a holder", intro.text!.Text);
        Assert.Contains("first use is free", string.Join(" ", intro.panel!.GetComponentsInChildren<Label>().Select(l => l.Text)));
        Assert.False(BoosterIntroduction.WasIntroduced("Hammer"));

        // Got it closes it, remembers it and starts the level, as the start tap would.
        s.Step(30);
        var ok = ((RectTransform)intro.okButton!.Transform).GetWorldBounds().Center;
        s.Press(ok);
        s.Release(ok);
        Assert.False(intro.IsShowing);
        Assert.True(BoosterIntroduction.WasIntroduced("Hammer"));
        Assert.True(s.Interface.InGameUI.isStarted);
        Assert.True(shownAt > 0);

        // The level again (a retry, say): no card.
        s.World.Scenes.LoadScene("GameScene1");
        s.Step(200);
        Assert.False(s.Interface!.Intro!.IsShowing);
    }

    [Theory]
    [InlineData(4)] // nothing unlocks here
    [InlineData(30)] // long past the unlocks
    public void Other_levels_show_no_card(int level)
    {
        var s = PuzzleScene.Shipped("GameScene1", w => w.Prefs.SetInt("CurrentLevel", level));
        s.Step(200);
        Assert.False(s.Interface!.Intro!.IsShowing);
    }
}
