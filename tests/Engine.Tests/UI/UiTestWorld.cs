/*
 * Drives a headless engine world by hand, so that interface tests can press, move and release the
 * pointer at exact points. Each pointer helper changes the input and then steps a frame, so the
 * world has already reacted when the helper returns. Log messages gather in a list that tests can
 * read afterwards.
 */
namespace Engine.Tests.UI;

/// <summary>A headless world with a screen of a chosen size and pointer helpers that step frames.</summary>
sealed class UiTestWorld
{
    public const float Frame = 1f / 60f;

    public UiTestWorld(int width = 1080, int height = 1920)
    {
        World = new World(new WorldOptions { Headless = true });
        World.Screen.SetSize(width, height);
        World.Log.MessageLogged += m => Logged.Add(m);
    }

    public World World { get; }
    public List<LogMessage> Logged { get; } = new();
    public UiSystem Ui => World.Ui;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Down(Vector2 at)
    {
        World.Input.SetPointer(true, at);
        Step();
    }

    public void Move(Vector2 to)
    {
        World.Input.MovePointer(to);
        Step();
    }

    public void Up(Vector2 at)
    {
        World.Input.SetPointer(false, at);
        Step();
    }

    /// <summary>
    /// Press and release each step a frame, so a tap advances the world by two.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    /// <summary>Screen centre of an element.</summary>
    public static Vector2 CentreOf(Component c) => c.GameObject.GetRectTransform().GetWorldBounds().Center;
}
