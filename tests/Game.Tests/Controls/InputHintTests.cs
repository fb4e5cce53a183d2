/*
 * Checks that hint texts name the device last used, on a level's start overlay and then on the
 * hammer's popup. Each half drives one kind of input, steps the world so the hint can catch up,
 * and reads the text of a HintBox.
 */
using Ark.Roost.UI.Layout;
using Engine;
using Game.Tests.Boosters;
using Game.Tests.Puzzle;

namespace Game.Tests.Controls;

public class InputHintTests
{
    [Fact]
    public void The_hints_name_the_input_in_use_a_click_for_the_mouse_a_key_after_keys()
    {
        var level = PuzzleScene.Shipped("GameScene2", w => w.Prefs.SetInt("CurrentLevel", 10));
        var start = level.Interface!.InGameUI.tapToStartEventTrigger!.GetComponentInChildren<HintBox>(true)!;
        level.Step(2);
        Assert.Equal("Click or press Space to start", start.Text);
        // A key that does not start the level, then a click on the gear.
        level.World.Input.TapKey(Key.Digit1);
        // The hint is read only after the world has stepped, since the key has to be seen by a
        // frame first.
        level.Step(2);
        Assert.Equal("Press Enter to start", start.Text);
        var gear = Game.Tests.Interface.InterfaceFixture.Center(level.Interface.SettingsUI.settingsButton!);
        level.Press(gear);
        level.Release(gear);
        Assert.Equal("Click to start", start.Text);

        var b = new BoosterScene(PuzzleScene.Level(["RRB", "", "GG"]));
        var hint = b.Scene.Puzzle.References.BoosterManager!.BoosterPopupController!.hammerPopup!.GetComponent<HintBox>()!;
        b.Press(b.Hammer);
        b.Scene.Step(2);
        Assert.Equal("Click a holder to empty it", hint.Text);
        // This cancels the hammer that was started by the click, so the Digit1 below starts it
        // afresh by key and the hint has to switch to the key wording.
        b.TapNothing();
        b.World.Input.TapKey(Key.Digit1);
        b.Scene.Step(2);
        Assert.True(b.Hammer.IsWaitingForTarget);
        Assert.Equal("Press Enter to empty the marked holder", hint.Text);
    }
}
