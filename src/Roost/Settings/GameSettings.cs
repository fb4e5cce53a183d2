using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.Settings;

/// <summary>
/// The game's settings asset ("GameSettings"). The scene lists are an asset of their own,
/// named here by resource path and loaded on first use.
/// </summary>
[AssetMetadata<SettingsJson>]
public sealed class GameSettingsSO : IValidatable
{
    string _sceneLoadSettingsPath = "";
    SceneLoadSettingsSO? _selected;
    bool _resolved;

    /// <summary>Resource path of the scene lists in force ("SceneLoadSettings").</summary>
    [JsonPropertyName("SelectedSceneLoadSettings")]
    public string SelectedSceneLoadSettingsPath
    {
        get => _sceneLoadSettingsPath;
        set
        {
            _sceneLoadSettingsPath = value ?? "";
            _resolved = false;
            _selected = null;
        }
    }

    /// <summary>The scene lists in force; none when the referenced asset is missing.</summary>
    [JsonIgnore]
    public SceneLoadSettingsSO? SelectedSceneLoadSettings
    {
        get
        {
            if (!_resolved)
            {
                _selected = _sceneLoadSettingsPath.Length == 0 ? null : Resources.Load<SceneLoadSettingsSO>(_sceneLoadSettingsPath);
                _resolved = true;
            }
            return _selected;
        }
        set
        {
            _selected = value;
            _resolved = true;
        }
    }

    /// <summary>Stored switch; no game logic reads it.</summary>
    public bool IsUsingLevelScene;

    public bool isDebugBuild;

    [JsonIgnore]
    public bool IsDebugBuild => isDebugBuild;

    public void Validate(AssetErrors errors)
    {
        if (string.IsNullOrWhiteSpace(_sceneLoadSettingsPath))
        {
            errors.Add("SelectedSceneLoadSettings", "missing; name the scene lists asset, for example \"SceneLoadSettings\"");
            return;
        }
        var problem = ResourceStore.NameProblem(_sceneLoadSettingsPath);
        if (problem != null) errors.Add("SelectedSceneLoadSettings", $"not a resource name inside assets/: {problem}");
    }
}

/// <summary>Access to the "GameSettings" asset, loaded from the resources at every access.</summary>
public static class GameSettings
{
    public const string SETTINGSFILEPATH = "GameSettings";

    /// <summary>The loaded settings, or none when the asset is missing.</summary>
    public static GameSettingsSO? GameSettingsSo => Resources.Load<GameSettingsSO>(SETTINGSFILEPATH);

    public static SceneLoadSettingsSO? SelectedSceneLoadSettings
    {
        get => GameSettingsSo?.SelectedSceneLoadSettings;
        set
        {
            var so = GameSettingsSo;
            if (so != null) so.SelectedSceneLoadSettings = value;
        }
    }

    public static bool IsUsingLevelScene
    {
        get => GameSettingsSo?.IsUsingLevelScene ?? false;
        set
        {
            var so = GameSettingsSo;
            if (so != null) so.IsUsingLevelScene = value;
        }
    }
}
