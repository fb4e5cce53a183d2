
namespace Engine.Tests;

/// <summary>A fresh world per test, stepped at the fixed 1/60 s frame.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1) => World = new World(new WorldOptions { Seed = seed });

    public World World { get; }
    public List<LogMessage> Logged { get; } = new();

    public TestWorld CaptureLog()
    {
        World.Log.MessageLogged += Logged.Add;
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps until the predicate holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            World.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }
}
