/*
 * Checks that typed characters stay out of Text until the next step, last for that one frame, and
 * are capped in number.
 */
namespace Engine.Tests.Input;

public class TypedTextTests
{
    [Fact]
    public void Characters_typed_between_frames_are_the_next_frames_text_in_order_and_a_flood_is_cut()
    {
        var world = new World(new WorldOptions { Headless = true });
        foreach (char c in "hé!") world.Input.AddText(c);
        Assert.Equal("", world.Input.Text.ToString());
        world.Step(1 / 60f);
        Assert.Equal("hé!", world.Input.Text.ToString());
        world.Step(1 / 60f);
        Assert.Equal("", world.Input.Text.ToString());

        // Ten characters over the cap. Only the length is checked afterwards, so which ones get
        // dropped is left open.
        for (int i = 0; i < InputState.MaxTypedCharacters + 10; i++) world.Input.AddText((char)('a' + i % 26));
        world.Step(1 / 60f);
        Assert.Equal(InputState.MaxTypedCharacters, world.Input.Text.Length);
    }
}
