/*
 * Checks how DebugExtension.Log turns its arguments into one message, comparing the collected
 * texts and contexts in call order.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class DebugExtensionTests
{
    sealed class Host : Component { }

    [Fact]
    public void Lines_are_coloured_red_unless_told_and_take_a_context()
    {
        var world = new World();
        var lines = new List<LogMessage>();
        world.Log.MessageLogged += lines.Add;
        var host = new GameObject("host").AddComponent<Host>();

        DebugExtension.Log();
        DebugExtension.Log(host);
        DebugExtension.Log(42);
        DebugExtension.Log("hi", "green");
        // The trailing string is taken as the colour and the component as the context; neither is
        // printed, and the other values are coloured one by one.
        DebugExtension.Log(1, 2, host, "blue");

        Assert.Equal(new[] { "-", "-", "<color=red>42</color>", "<color=green>hi</color>", "<color=blue>1</color> <color=blue>2</color>" },
            lines.Select(l => l.Text));
        Assert.Equal(new object?[] { null, host, null, null, host }, lines.Select(l => l.Context));
    }
}
