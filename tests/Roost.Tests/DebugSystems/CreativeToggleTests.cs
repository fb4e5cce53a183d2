/*
 * Checks the hidden corner control that opens level select after a 3 s hold. It drives the pointer
 * through a released press and then a full one, and watches the toggle's own state, the game
 * manager's load operation and the log.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.SceneManagement;
using Engine;

namespace Roost.Tests.DebugSystems;

public class CreativeToggleTests
{
    [Fact]
    public void A_press_released_at_2_9_s_counts_afresh_and_a_3_s_hold_loads_level_select_without_the_loading_screen()
    {
        var w = new GameWorld();
        var world = w.World;
        foreach (var name in new[] { "Boot", "Loading", "LevelSelect" }) world.Scenes.Register(name, _ => { });
        world.Scenes.LoadScene("Boot");
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        CreativeToggle toggle;
        using (world.BeginConstruction())
        {
            var canvas = UiObject.CreateCanvas("CreativePanel");
            canvas.GameObject.AddComponent<CreativePanel>();
            var area = UiObject.CreateImage("Toggle", canvas.Transform, Color.Clear);
            // The area covers 72 by 72 at the bottom left, so the point (30, 30) used below lies
            // inside it.
            area.RectTransform.Place(AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(72, 72));
            toggle = area.GameObject.AddComponent<CreativeToggle>();
        }
        w.Step();
        var corner = new Vector2(30, 30);

        world.Input.SetPointer(true, corner);
        w.Step(174); // 2.9 s
        Assert.True(toggle.isDown);
        world.Input.SetPointer(false, corner);
        w.Step();
        Assert.False(toggle.isDown);
        Assert.Equal(0f, toggle.elapsedTime);

        world.Input.SetPointer(true, corner);
        // The two presses add up to 5.8 s by now. No load has started, so the time of the released
        // press was not carried over.
        w.Step(174);
        Assert.Null(gm.AsyncOperation);
        w.Step(12); // past 3 s of this press
        Assert.False(toggle.isDown);
        Assert.Equal("LevelSelect", gm.AsyncOperation?.SceneName);
        // The completed hold leaves no second "Up", because the pointer is still down when the
        // toggle resets itself.
        Assert.Equal(["Down", "Up", "Down"], w.Logged.Select(m => m.Text).Where(t => t is "Down" or "Up"));

        w.Step(10);
        Assert.Equal("LevelSelect", world.Scenes.ActiveScene.Name);
        // The toggle must outlive the change from Boot to LevelSelect.
        Assert.True(toggle.IsAlive());
        Assert.DoesNotContain(world.Scenes.LoadedScenes, s => s.Name == "Loading");
    }
}
