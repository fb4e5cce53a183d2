using Engine;
using Game.Scenes;

namespace Deckhold.Hosting;

/// <summary>
/// Every scene the app can load, by name, and the one it boots into. The game's scenes are
/// added here; until they exist the app boots into its own intro scene.
/// </summary>
public sealed class SceneRegistry
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public IReadOnlyList<string> Names => _scenes.Select(s => s.Name).ToList();
    public string? BootScene { get; set; }

    public void Add(string name, Action<Scene> build)
    {
        if (_scenes.Any(s => s.Name == name)) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        _scenes.Add((name, build));
    }

    /// <summary>The scenes this build ships; the app starts in the game's boot scene.</summary>
    public static void RegisterDefaults(SceneRegistry registry, RunOptions options)
    {
        _ = options;
        GameScenes.Register(registry.Add);
        registry.BootScene ??= Game.Scenes.BootScene.Name;
    }

    public void RegisterInto(World world)
    {
        foreach (var (name, build) in _scenes) world.Scenes.Register(name, build);
    }

    /// <summary>Builds the boot scene now, so a broken one fails the set-up rather than a later frame.</summary>
    public void Boot(World world)
    {
        if (BootScene == null) throw new InvalidOperationException("No boot scene is set.");
        world.Scenes.LoadScene(BootScene);
    }
}
