/*
 * Plays real frames and checks what is drawn around a level: the match counter during play and
 * blasts, the flash of the line on a loss, and the notice on a locked level button. The first test
 * lets GameRunWorld play until three levels have ended and looks its objects up afresh after each
 * step, since they may be missing on some frames. The other two set off one event directly and
 * then step a fixed time, comparing the look before, during and after it.
 */
using Ark.Roost.UI.Effects;
using Ark.Roost.UI.LevelScene;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Managers;
using Game.Puzzle.UI;
using Game.Scenes;
using Game.Tests.Autoplay;
using Game.Tests.Puzzle;

namespace Game.Tests.Interface;

/// <summary>What a player sees around a level's play and its end, played by the bot frame by frame.</summary>
public class LevelPresentationTests
{
    [Fact]
    public void Through_blasts_and_level_ends_the_counter_is_drawn_every_frame_but_the_banners_and_no_stack_is_dealt_after_the_end()
    {
        var run = new GameRunWorld();
        int blastFrames = 0, endedFrames = 0;
        string? lastText = null;
        // The frame cap makes a stalled run end at the LevelsEnded check below instead of looping
        // forever.
        for (int f = 0; f < 20000 && run.Counter.LevelsEnded < 3; f++)
        {
            run.Step();
            var bar = run.World.FindFirst<MatchValueBar>();
            var puzzle = run.World.FindFirst<PuzzleManager>();
            if (bar == null || puzzle == null) continue;
            // Any change of text counts, even one across a change of level, because frames skipped
            // above leave lastText as it was; so only a lower bound is asserted at the end.
            if (lastText != null && bar.levelScoreText.Text != lastText) blastFrames++;
            lastText = bar.levelScoreText.Text;

            var frame = run.World.Clock.FrameCount;
            // The level banner stands in for the counter while it shows; otherwise the counter is always drawn.
            bool banner = run.World.FindFirst<LevelStartUI>() is { } start && start.bgTransform.GameObject.ActiveInHierarchy;
            Assert.True(banner || run.World.Ui.BuildDrawList().Any(i => i.Graphic == bar.levelScoreText), $"counter not drawn on frame {frame}");
            Assert.InRange(bar.Transform.LocalScale.X, 0.8f, 1.2f);
            if (puzzle.IsLevelOver)
            {
                endedFrames++;
                Assert.True(run.World.FindFirst<CardStack>() == null, $"a stack is out on frame {frame}, after the level ended");
            }
        }
        // These counts keep the checks inside the loop from passing merely because they were never
        // reached.
        Assert.True(run.Counter.LevelsEnded >= 3);
        Assert.True(blastFrames >= 3, "the run went through blasts");
        Assert.True(endedFrames > 0, "the run went through level ends");
    }

    [Fact]
    public void A_loss_flashes_the_line_before_the_fail_card_comes_and_the_card_takes_no_press_meanwhile()
    {
        var f = PuzzleScene.Shipped("GameScene1");
        var ui = f.Interface!;
        f.Step(2);
        var line = f.World.FindFirst<DashedLine>()!;
        // The resting colour, read before the failure: the flash has to leave it and, once over,
        // come back to it.
        var red = line.redMat.Color;
        f.World.FindFirst<PuzzleManager>()!.FailGame();

        Seconds(f, 0.15f);
        Assert.True(line.IsAlarming);
        Assert.NotEqual(red, line.redMat.Color);

        // Steps only the time still missing after the first 0.15 s, landing about 0.05 s past
        // FailDelay, when the panel is already active but still transparent.
        Seconds(f, PuzzleManager.FailDelay + 0.05f - 0.15f);
        var panel = ui.InGameUI.failPanel!;
        Assert.True(panel.ActiveSelf, "the fail panel opens when the level ends");
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        Seconds(f, InterfaceEndPanels.FailPanelBeat + 0.3f);
        Assert.False(line.IsAlarming);
        Assert.Equal(red, line.redMat.Color);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
    }

    /// <summary>
    /// Converts to whole steps at 60 a second, rounding up. The 0.001 taken off first absorbs float
    /// error: if 0.15 × 60 comes out a hair above 9, it still gives 9 steps and not 10.
    /// </summary>
    static void Seconds(PuzzleScene f, float seconds) => f.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    [Fact]
    public void A_click_on_a_locked_level_wobbles_it_and_says_which_level_opens_it()
    {
        var w = new GameWorld();
        EffectsOverlay.Build();
        var template = w.World.Instantiate(LevelSelectBuilder.LevelButtonTemplate, UiObject.CreateCanvas("grid").Transform);
        var level = template.GetComponent<LevelUI>()!;
        level.Setup(7, null!, LevelUIStage.Locked);
        w.Step();

        level.GetComponent<LockedLevelNotice>()!.OnPointerClick(null!);
        w.Step(3);

        Assert.NotEqual(Quaternion.Identity, level.Transform.LocalRotation);
        Assert.Equal("Finish level 6 to unlock", MessageSender.Instance!.TextOf(0));
        // Three steps caught the button mid-wobble; sixty more are enough for it to settle back to
        // no rotation.
        w.Step(60);
        Assert.Equal(Quaternion.Identity, level.Transform.LocalRotation);
    }
}
