/*
 * Checks the ripples that TapFeedbackController plays where the pointer goes down. The constructor
 * puts the controller on an overlay canvas, Press drives the pointer through the world's input,
 * and stepping advances the ripples. Ripples are reused in turn through particleQueue, and the
 * LevelLifecycle service decides whether a press counts.
 */
using Ark.Roost.SceneManagement;
using Ark.Roost.UI.Effects;
using Engine;

namespace Roost.Tests.UI.Effects;

public class TapFeedbackTests
{
    readonly GameWorld _game = new();
    readonly TapFeedbackController _taps;

    public TapFeedbackTests()
    {
        var canvas = UiObject.CreateCanvas("Overlay", 100);
        var box = UiObject.Create("Taps", canvas.Transform).GetRectTransform().Stretch();
        _taps = box.GameObject.AddComponent<TapFeedbackController>();
        _game.Step();
    }

    /// <summary>
    /// Down and up get a frame each; without the second one, consecutive calls would look like a
    /// single held press.
    /// </summary>
    void Press(Vector2 at)
    {
        _game.World.Input.SetPointer(true, at);
        _game.Step();
        _game.World.Input.SetPointer(false, at);
        _game.Step();
    }

    [Fact]
    public void A_press_outside_a_level_plays_a_ripple_there_and_a_press_during_one_does_not()
    {
        _game.World.Services.Get<LevelLifecycle>().IsLevelPlaying = true;
        Press(new Vector2(100, 200));
        Assert.DoesNotContain(_taps.particleList, r => r.GameObject.ActiveSelf);

        _game.World.Services.Get<LevelLifecycle>().IsLevelPlaying = false;
        Press(new Vector2(100, 200));
        var ripple = Assert.Single(_taps.particleList, r => r.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(100, 200), new Vector2(ripple.Transform.Position.X, ripple.Transform.Position.Y));
        // _R grows from 0 while the ripple plays, so two frames in it is small but no longer zero.
        // It must be back at 0 afterwards for the next use.
        Assert.InRange(ripple.material!.GetFloat("_R"), 0.01f, 0.1f);
        Assert.False(ripple.GetComponent<Image>()!.RaycastTarget); // never in the way of a tap

        _game.Step(60); // its second is up
        Assert.DoesNotContain(_taps.particleList, r => r.GameObject.ActiveSelf);
        Assert.Equal(0, ripple.material.GetFloat("_R"));
    }

    [Fact]
    public void An_eleventh_quick_press_restarts_the_oldest_ripple()
    {
        // Ten presses take 20 frames, a third of a second, so all ten one-second ripples are still
        // playing when the eleventh arrives.
        for (int i = 0; i < 10; i++) Press(new Vector2(20 + i * 10, 300));
        var oldest = _taps.particleList[0];
        float before = oldest._currentTime;

        Press(new Vector2(400, 500));

        Assert.All(_taps.particleList, r => Assert.True(r.IsPlaying));
        Assert.True(oldest._currentTime < before, "the oldest ripple started again");
        Assert.Equal(400, oldest.Transform.Position.X, 2);
        // A restarted ripple goes to the back of the queue, which keeps the front one the oldest.
        Assert.Same(oldest, _taps.particleQueue.Last());
    }
}
