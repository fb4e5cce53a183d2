/*
 * Checks Helper's logging overloads and its delayed call. Helper takes no world, so each test
 * builds a World first and the messages arrive in that world's log, where Capture collects them.
 */
using Ark.Roost.Singletons;
using Engine;

namespace Roost.Tests.Singletons;

public class HelperTests
{
    sealed class Host : Component { }

    /// <summary>
    /// Subscribe before the call under test, since the list receives just the messages logged from
    /// then on.
    /// </summary>
    static List<LogMessage> Capture(World world)
    {
        var lines = new List<LogMessage>();
        world.Log.MessageLogged += lines.Add;
        return lines;
    }

    /// <summary>
    /// The label in the first case already ends in a blank, so the joining blank makes two. A null
    /// becomes empty text but keeps its blank, giving " x".
    /// </summary>
    [Theory]
    [InlineData("-----> CurrentLevel Set : ", 5, "-----> CurrentLevel Set :  5")]
    [InlineData(null, "x", " x")]
    [InlineData(1.5f, true, "1.5 True")]
    public void Two_values_are_joined_by_one_blank(object? a, object? b, string expected)
    {
        var lines = Capture(new World());
        Helper.Log(a, b);
        Assert.Equal(expected, Assert.Single(lines).Text);
    }

    /// <summary>
    /// The number of values picks the overload. With none, the text is a dash.
    /// </summary>
    [Theory]
    [InlineData(0, LogType.Log, "-")]
    [InlineData(1, LogType.Warning, "a")]
    [InlineData(3, LogType.Error, "a b c")]
    [InlineData(4, LogType.Log, "a b c d")]
    public void Each_form_writes_its_kind_with_the_context(int values, LogType type, string expected)
    {
        var world = new World();
        var lines = Capture(world);
        var context = new GameObject("ctx").AddComponent<Host>();
        switch (type, values)
        {
            case (LogType.Log, 0): Helper.Log(context); break;
            case (LogType.Warning, 1): Helper.LogWarning("a", context); break;
            case (LogType.Error, 3): Helper.LogError("a", "b", "c", context); break;
            default: Helper.Log("a", "b", "c", "d", context.GameObject); break;
        }

        var line = Assert.Single(lines);
        Assert.Equal((type, expected), (line.Type, line.Text));
        // Four of the forms pass a component or its GameObject as context, so either one is
        // accepted.
        Assert.True(line.Context == context || line.Context == context.GameObject);
    }

    [Fact]
    public void InvokeAction_calls_after_the_delay_then_ends_a_frame_later()
    {
        var world = new World();
        var host = new GameObject("host").AddComponent<Host>();
        int calls = 0;
        var routine = host.StartRoutine(Helper.InvokeAction(() => calls++, 1f));

        // Three steps of 0.25 reach 0.75 seconds, short of the 1 second delay. The fourth reaches
        // it and calls; the routine needs a fifth to complete.
        for (int i = 0; i < 3; i++) world.Step(0.25f);
        Assert.Equal(0, calls);
        world.Step(0.25f);
        Assert.Equal((1, RoutineState.Running), (calls, routine.State));
        world.Step(0.25f);
        Assert.Equal((1, RoutineState.Completed), (calls, routine.State));
    }
}
