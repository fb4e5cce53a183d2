using System.Collections;
using Ark.Roost.Analytics;
using Ark.Roost.Settings;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.SceneManagement;

/// <summary>
/// Loads level scenes. Lives from the boot scene to the end of the process; every level change
/// goes through <see cref="LoadCurrentLevelScene"/>.
/// </summary>
public class GameManager : Singleton<GameManager>, ILevelLoader
{
    const string GameSceneMarker = "GameScene";

    /// <summary>Raised when a scene whose name contains "GameScene" has finished loading.</summary>
    public static Action? OnGameSceneLoaded
    {
        get => World.Current.Services.Get<GameManagerEvents>().OnGameSceneLoaded;
        set => World.Current.Services.Get<GameManagerEvents>().OnGameSceneLoaded = value;
    }

    public SceneLoadSettingsSO? sceneLoadSettingsSo;
    SceneLoadOperation? _asyncOperation;

    /// <summary>The scene load in progress (or the last one).</summary>
    internal SceneLoadOperation? AsyncOperation => _asyncOperation;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        sceneLoadSettingsSo = GameSettings.SelectedSceneLoadSettings;
        World.TargetFrameRate = 60;
        World.ScreenSleepAllowed = false;
        World.Scenes.SceneLoaded += HandleSceneLoaded;
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= HandleSceneLoaded;

    void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name.Contains(GameSceneMarker, StringComparison.Ordinal)) World.Services.Get<GameManagerEvents>().OnGameSceneLoaded?.Invoke();
    }

    /// <summary>Loads the scene of the stored current level.</summary>
    public void LoadCurrentLevelScene(bool showLoadingScene)
    {
        LevelManager.LeaveLevel();
        var settings = sceneLoadSettingsSo;
        if (settings == null)
        {
            Log.Error($"No scene lists are set (the \"{GameSettings.SETTINGSFILEPATH}\" asset is missing); level {PlayerPrefKeys.CurrentLevel} cannot load");
            return;
        }
        // Nothing from the old scene keeps animating into the new one.
        World.Tweens.CompleteAll();
        World.Tweens.KillAll();
        var name = settings.GetLevelScene(PlayerPrefKeys.CurrentLevel).Name;
        LoadScene(name, showLoadingScene);
    }

    public void LoadLevelSceneByLevelNo(int levelNo, bool showLoadingScene)
    {
        // Reported as the level it was, before the new number is stored.
        LevelManager.LeaveLevel();
        PlayerPrefKeys.CurrentLevel = levelNo;
        LoadCurrentLevelScene(showLoadingScene);
    }

    public void LoadLevelSelectScene(bool showLoadingScene)
    {
        LevelManager.LeaveLevel();
        var scene = sceneLoadSettingsSo?.levelSelectScene;
        if (scene == null)
        {
            Log.Error("No level select scene is set; it cannot load");
            return;
        }
        LoadScene(scene.Name, showLoadingScene);
    }

    void LoadScene(string name, bool showLoadingScene) =>
        StartRoutine(showLoadingScene ? StartLoadSceneProcessWithLoadingScene(name) : StartLoadSceneProcess(name));

    /// <summary>Loads a scene in single mode, holding its activation until the load reaches 0.9.</summary>
    public IEnumerator StartLoadSceneProcess(string sceneName)
    {
        yield return null;
        _asyncOperation = World.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        _asyncOperation.AllowSceneActivation = false;
        while (!_asyncOperation.IsDone)
        {
            if (_asyncOperation.Progress >= 0.9f) _asyncOperation.AllowSceneActivation = true;
            yield return null;
        }
        yield return null;
    }

    /// <summary>As <see cref="StartLoadSceneProcess"/>, showing the loading scene until the target activates.</summary>
    public IEnumerator StartLoadSceneProcessWithLoadingScene(string sceneName)
    {
        yield return null;
        var loadingScene = sceneLoadSettingsSo?.loadingScene?.Name;
        if (loadingScene != null) World.Scenes.LoadSceneAsync(loadingScene, LoadSceneMode.Single);
        _asyncOperation = World.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        _asyncOperation.AllowSceneActivation = false;
        while (!_asyncOperation.IsDone)
        {
            if (_asyncOperation.Progress >= 0.9f)
            {
                _asyncOperation.AllowSceneActivation = true;
                if (loadingScene != null) World.Scenes.UnloadSceneAsync(loadingScene);
            }
            yield return null;
        }
        yield return null;
    }

    /// <summary>Hook for a store review prompt; the desktop build has none.</summary>
    public static void RequestStoreReviewPrompt() { }

    public void OnNewGameSceneLoaded() { }
}

/// <summary>The current world's scene-load listeners behind <see cref="GameManager"/>'s static name.</summary>
public sealed class GameManagerEvents
{
    public Action? OnGameSceneLoaded;
}
