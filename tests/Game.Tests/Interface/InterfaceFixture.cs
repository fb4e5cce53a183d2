using Ark.Roost.Haptic;
using Ark.Roost.SceneManagement;
using Engine;
using Game.Scenes;

namespace Game.Tests.Interface;

/// <summary>
/// A booted game whose level scenes hold the real interface (and a camera), the level-select
/// and loading scenes, and a pointer driven through the input state like a player's.
/// </summary>
sealed class InterfaceFixture
{
    public InterfaceFixture()
    {
        W = new GameWorld();
        var scenes = W.World.Scenes;
        scenes.Register("Boot", _ => { });
        foreach (var name in new[] { "TutorialScene1", "TutorialScene2" }.Concat(Enumerable.Range(1, 12).Select(i => $"GameScene{i}")))
            scenes.Register(name, BuildLevel);
        scenes.Register(LevelSelectBuilder.SceneName, s => LevelSelectBuilder.Build(s));
        scenes.Register(LoadingBuilder.SceneName, s => LoadingBuilder.Build(s));
        scenes.LoadScene("Boot");
        GameManager = new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("HapticManager").AddComponent<HapticManager>();
        scenes.SceneLoaded += (scene, _) => Loads.Add(scene.Name);
    }

    public GameWorld W { get; }
    public World World => W.World;
    public GameManager GameManager { get; }
    /// <summary>The interface of the level scene built last.</summary>
    public LevelInterface Ui { get; private set; } = null!;
    /// <summary>Scenes that finished loading since the fixture booted, in order.</summary>
    public List<string> Loads { get; } = new();

    void BuildLevel(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Ui = InterfaceBuilder.Build(scene);
    }

    /// <summary>Loads a level scene straight away and lets its components start.</summary>
    public LevelInterface OpenLevel(string name = "GameScene1")
    {
        World.Scenes.LoadScene(name);
        W.Step();
        return Ui;
    }

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>Steps until the seconds have passed (frames of 1/60 s, rounded up).</summary>
    public void Seconds(float seconds) => W.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Presses and releases the pointer at a screen point, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(true, screen);
        W.Step();
        World.Input.SetPointer(false, screen);
        W.Step();
    }

    /// <summary>Taps the middle of an element as it is on screen now.</summary>
    public void Tap(Component element) => Tap(Center(element));

    /// <summary>Medium pulses played so far (the confirmation of a switch turned on).</summary>
    public int MediumPulses => World.Haptics.Pulses.Count(p => p.Preset == (int)HapticType.MediumImpact);

    public static Vector2 Center(Component element) => element.GameObject.GetRectTransform().GetWorldBounds().Center;
}
