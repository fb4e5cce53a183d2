using Ark.Roost.Incremental;
using Ark.Roost.Settings;
using Engine;
using Game.Boosters;
using Game.Puzzle.Level;

namespace Game.GameFlow;

/// <summary>
/// Checks the shipped data at start so a broken file stops the app with a clear message instead
/// of failing in the middle of a level.
/// </summary>
public static class ContentCheck
{
    /// <summary>The check stops after this many problems: enough to fix, however broken the content.</summary>
    public const int MaxProblems = 10;

    /// <summary>One message per problem, naming the file and the field; empty when everything loads.</summary>
    public static IReadOnlyList<string> Run(ResourceStore store) => Run(store, levelsRead: null);

    /// <summary>
    /// <see cref="Run(ResourceStore)"/>, with the level files read into the store on a thread of
    /// their own while this one reads the settings: both halves are mostly the reader's first-time
    /// code for types of their own, which runs side by side. The check then finds the levels loaded
    /// and reads a broken one again to report it: the same problems, in the same order.
    /// </summary>
    public static IReadOnlyList<string> RunWithLevelsBeside(ResourceStore store)
    {
        var levels = new Thread(() => LevelCatalog.Preload(store, MaxProblems)) { Name = "level files", IsBackground = true };
        levels.Start();
        return Run(store, levels);
    }

    static IReadOnlyList<string> Run(ResourceStore store, Thread? levelsRead)
    {
        var problems = new List<string>();
        SceneLoadSettingsSO? scenes = null;
        LevelCatalog.Try(problems, () =>
        {
            var settings = store.LoadRequired<GameSettingsSO>(GameSettings.SETTINGSFILEPATH);
            scenes = store.LoadRequired<SceneLoadSettingsSO>(settings.SelectedSceneLoadSettingsPath);
        });
        LevelCatalog.Try(problems, () => GameConfigsSO.LoadRequired(store));
        LevelCatalog.Try(problems, () => store.LoadRequired<BoosterSettingsSO>(BoosterSettingsSO.SETTINGSFILEPATH));
        LevelCatalog.Try(problems, () => store.LoadRequired<UpgradeSettingsSO>(UpgradeSettingsSO.SETTINGSFILEPATH));
        levelsRead?.Join();
        problems.AddRange(LevelCatalog.Validate(store, scenes, MaxProblems));
        if (problems.Count > MaxProblems)
        {
            problems.RemoveRange(MaxProblems, problems.Count - MaxProblems);
            problems.Add($"the check stopped after {MaxProblems} problems");
        }
        return problems;
    }
}
