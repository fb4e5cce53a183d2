namespace Engine.Tests.Tweening;

/// <summary>The shared test world with one object to tween, stepped by any frame length.</summary>
sealed class TweenWorld
{
    public const float Frame = TestWorld.Frame;
    readonly TestWorld _world;

    public TweenWorld(int seed = 1)
    {
        _world = new TestWorld(seed).CaptureLog();
        Object = new GameObject(World, "Tweened");
    }

    public World World => _world.World;
    public GameObject Object { get; }
    public Transform Transform => Object.Transform;
    public TweenEngine Tweens => World.Tweens;
    public List<LogMessage> Logged => _world.Logged;
    public IEnumerable<LogMessage> Problems => Logged.Where(m => m.Type is LogType.Error or LogType.Exception);

    /// <summary>Steps <paramref name="count"/> frames of <paramref name="dt"/> real seconds.</summary>
    public void Step(int count = 1, float dt = Frame)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the predicate holds (at most 10 000 frames).</summary>
    public int StepUntil(Func<bool> done, float dt = Frame)
    {
        for (int i = 1; i <= 10_000; i++)
        {
            World.Step(dt);
            if (done()) return i;
        }
        throw new InvalidOperationException("Condition never held.");
    }
}

/// <summary>Plain values for tweens to drive.</summary>
sealed class Box
{
    public float X;
    public Vector3 V;
    public Color C = Color.White;
}
