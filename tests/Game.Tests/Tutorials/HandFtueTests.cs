using Engine;
using Game.Scenes;
using Game.Tests.Puzzle;
using Game.Tutorials;

namespace Game.Tests.Tutorials;

public class HandFtueTests
{
    static PuzzleScene FirstLevel(bool complete = false) =>
        PuzzleScene.Shipped("TutorialScene1", _ => { if (complete) PlayerPrefs.SetInt(HandFtue.IsFtueCompleteKey, 1); });

    // The tap on the level's start overlay, as the bot and a player make it.
    static PuzzleScene TapToStart(PuzzleScene s)
    {
        s.Ready();
        s.Press(s.ScreenAt(2));
        s.Release(s.ScreenAt(2));
        return s;
    }

    static (HandFtue Ftue, Transform Hand) Hand(PuzzleScene s)
    {
        var ftue = s.World.FindFirst<HandFtue>(includeInactive: true)!;
        return (ftue, ftue.ftueObjTransform!);
    }

    [Fact]
    public void On_a_fresh_install_the_hand_presses_swipes_right_lifts_and_swipes_left_from_the_middle()
    {
        var s = FirstLevel().Ready();
        var (ftue, hand) = Hand(s);
        Assert.False(hand.GameObject.ActiveSelf); // the level still waits for its start tap
        TapToStart(s);
        var start = hand.Position;
        Assert.True(hand.GameObject.ActiveSelf);

        // Each phase is read a frame or two past its end, clear of the rounding of summed frame times.
        s.Step(17); // the press: 0.25 s
        Assert.Equal(HandFtue.PressedScale, hand.LocalScale.X, 3);
        Assert.True(hand.Position.X > start.X, "the swipe right has begun");
        s.Step(60); // the swipe right: 1 s, then the lift begins
        Assert.Equal(ftue.bound, hand.Position.X, 3);
        Assert.Equal(start.Y, hand.Position.Y, 4);
        Assert.True(hand.LocalScale.X > HandFtue.PressedScale);
        s.Step(16); // lifted, back at the middle and pressing again
        Assert.Equal(ftue.centreX, hand.Position.X, 3);
        Assert.True(hand.LocalScale.X < 1f);
        s.Step(16 + 60); // the swipe left
        Assert.Equal(-ftue.bound, hand.Position.X, 3);
        Assert.Equal(0, PlayerPrefs.GetInt(HandFtue.IsFtueCompleteKey, 0));
    }

    [Fact]
    public void The_first_press_on_the_play_field_hides_the_hand_for_good_and_the_next_level_shows_none()
    {
        var s = TapToStart(FirstLevel());
        var (_, hand) = Hand(s);
        Assert.True(hand.GameObject.ActiveSelf); // the start tap did not count
        s.Step(30);

        s.Press(s.ScreenAt(0));
        s.Step();
        Assert.False(hand.GameObject.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(HandFtue.IsFtueCompleteKey, 0));
        s.Release(s.ScreenAt(0));
        s.AssertNothingLogged();

        // The next level, in the same world and store, starts without it.
        s.World.Scenes.Register("GameScene1", scene => LevelSceneBuilder.BuildLevelScene(scene));
        s.World.Scenes.LoadScene("GameScene1");
        s.Step(30);
        var (_, nextHand) = Hand(s);
        Assert.NotSame(hand, nextHand);
        Assert.False(nextHand.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_booster_bar_during_play_also_ends_the_hint()
    {
        var s = TapToStart(FirstLevel());
        var (_, hand) = Hand(s);
        s.Step(30);
        var button = s.Puzzle.References.BoosterManager!.boosters[0].button!;
        var at = ((RectTransform)button.Transform).GetWorldBounds().Center;

        s.Press(at);
        s.Release(at);

        Assert.False(hand.GameObject.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(HandFtue.IsFtueCompleteKey, 0));
    }

    [Fact]
    public void With_the_flag_stored_the_hand_is_hidden_from_the_start_and_never_moves()
    {
        var s = TapToStart(FirstLevel(complete: true));
        var (_, hand) = Hand(s);
        var start = hand.Position;
        s.Step(120);

        Assert.False(hand.GameObject.ActiveSelf);
        Assert.Equal(start, hand.Position);
        Assert.Equal(Vector3.One, hand.LocalScale);
    }

    [Fact]
    public void The_hand_stays_out_of_the_way_of_presses()
    {
        var s = TapToStart(FirstLevel());
        var (_, hand) = Hand(s);
        s.Step(40);
        // Nothing of it takes a ray or a pointer: no collider, no interface graphic.
        Assert.Empty(hand.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true));
        Assert.Empty(hand.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true));
        // A press right on the hand picks up the stack under it.
        s.Press(s.ScreenOf(hand.Position));
        s.Hold(s.ScreenAt(1.2f), 40);
        Assert.True(s.Stack!.Transform.Position.X > 0.8f, $"the stack followed the drag, at {s.Stack.Transform.Position}");
        Assert.False(hand.GameObject.ActiveSelf);
    }
}
