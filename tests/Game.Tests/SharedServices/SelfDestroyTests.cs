/*
 * Steps a world once with a SelfDestroy component in it and checks that the object carrying it is
 * destroyed.
 */
using _Main.Scripts.Utilities;
using Engine;

namespace Game.Tests.SharedServices;

public class SelfDestroyTests
{
    [Fact]
    public void Its_object_is_gone_by_the_end_of_the_first_frame()
    {
        var gw = new GameWorld();
        var go = new GameObject(gw.World, "EditorOnlyMarker");
        go.AddComponent<SelfDestroy>();

        gw.Step();

        Assert.True(go.IsDestroyed);
    }
}
