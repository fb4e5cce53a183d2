namespace Engine.Raylib.Tests;

/// <summary>What the window makes of raylib's once-a-frame button readings; no window needed.</summary>
public class WindowInputTests
{
    [Theory]
    // was down, down now, raylib's pressed, raylib's released → the frames the game reads
    [InlineData(false, false, true, true, "DU-")] // clicked between two polls: raylib keeps the release only
    [InlineData(false, false, false, true, "DU-")]
    [InlineData(true, true, true, true, "UDH")]   // let go and pressed again between two polls
    [InlineData(true, true, true, false, "UDH")]
    [InlineData(false, true, true, false, "DHH")] // an ordinary press
    [InlineData(true, false, false, true, "U--")] // an ordinary release
    [InlineData(false, false, false, false, "---")]
    public void Raylib_readings_become_edges_in_order(bool wasDown, bool down, bool pressed, bool released, string expected)
    {
        var world = new World(new WorldOptions { Headless = true });
        if (wasDown)
        {
            world.Input.SetPointer(true, Vector2.Zero);
            world.Step(1 / 60f);
        }
        WindowInput.FeedPointer(world.Input, wasDown, down, pressed, released, Vector2.Zero);
        var read = new List<char>();
        for (int i = 0; i < expected.Length; i++)
        {
            world.Step(1 / 60f);
            var input = world.Input;
            read.Add(input.PointerDown ? 'D' : input.PointerUp ? 'U' : input.PointerHeld ? 'H' : '-');
            // The next polls see the button settled where this one left it.
            WindowInput.FeedPointer(input, down, down, false, false, Vector2.Zero);
        }
        Assert.Equal(expected, new string(read.ToArray()));
    }
}
