/*
 * Checks that an object carrying SelfDestroy is destroyed once the world has run a single frame.
 */
using Ark.Roost.Pools;
using Engine;

namespace Roost.Tests.Pools;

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
