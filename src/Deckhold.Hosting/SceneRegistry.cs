using Engine;
using Game.Scenes;

namespace Deckhold.Hosting;

/// <summary>
/// Every scene a run can load, by name, and the one it boots into: the game's own, and whatever a
/// test or a tool adds or puts in their place (<see cref="HostSetup.ConfigureScenes"/>).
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

    /// <summary>The scenes this build ships; a run starts in the game's boot scene.</summary>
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
