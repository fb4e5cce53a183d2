using Ark.Roost.DebugSystems;
using Engine;

namespace Roost.Tests.DebugSystems;

public class FPSCounterTests
{
    [Fact]
    public void The_rate_is_frames_over_real_time_once_more_than_half_a_second_has_passed()
    {
        var world = new GameWorld().World;
        var counter = new GameObject("FPSCounter").AddComponent<FPSCounter>();
        world.Clock.TimeScale = 0.5f; // the rate is of real frames, whatever the game's speed

        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal("0 fps", counter.Text); // exactly 0.5 s is not past the window

        world.Step(0.125f);
        Assert.Equal("4.8 fps", counter.Text); // 3 frames in 0.625 s

        // Frame times exact in binary, so the window's edge is exact too.
        for (int i = 0; i < 32; i++) world.Step(1 / 64f);
        Assert.Equal("4.8 fps", counter.Text);
        world.Step(1 / 64f);
        Assert.Equal("64 fps", counter.Text); // 33 frames in 0.515625 s

        world.Step(0.375f);
        world.Step(0.1875f);
        Assert.Equal("3.6 fps", counter.Text); // 2 frames in 0.5625 s, one decimal
    }

    [Fact]
    public void It_sizes_itself_from_the_screens_long_side_and_follows_a_change_at_its_next_reading()
    {
        var world = new GameWorld().World;
        var counter = new GameObject("FPSCounter").AddComponent<FPSCounter>();
        Assert.Equal(960, counter.screenLongSide);
        Assert.Equal(new Rect(1, 1, 96, 32), counter.boxRect);
        Assert.Equal(26f, counter.fontSize);
        Assert.Same(world.Scenes.Persistent, counter.GameObject.Scene);

        world.Screen.SetSize(1280, 1024);
        world.Step(0.3f);
        Assert.Equal(960, counter.screenLongSide);
        world.Step(0.3f);
        world.Step(0.3f);
        Assert.Equal(1280, counter.screenLongSide);
        Assert.Equal(new Rect(1, 1, 128, 42), counter.boxRect);
        Assert.Equal(34f, counter.fontSize);

        // The box sits in the top-left corner and never takes the pointer.
        Assert.Null(world.Ui.Raycast(new Vector2(20, 1024 - 20)));
    }
}
