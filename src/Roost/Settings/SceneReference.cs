using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.Settings;

/// <summary>A scene by its asset path ("Scenes/GameScene3.scene"); scenes load by <see cref="Name"/>.</summary>
public sealed class SceneReference : IValidatable
{
    public string scenePath = "";

    public SceneReference() { }

    public SceneReference(string scenePath) => this.scenePath = scenePath;

    [JsonIgnore]
    public string ScenePath
    {
        get => scenePath;
        set => scenePath = value ?? "";
    }

    /// <summary>The scene's file name without its extension: "GameScene3".</summary>
    [JsonIgnore]
    public string Name => Path.GetFileNameWithoutExtension(scenePath ?? "");

    public override string ToString() => scenePath;

    public static implicit operator string(SceneReference reference) => reference.scenePath;

    public void Validate(AssetErrors errors)
    {
        if (string.IsNullOrWhiteSpace(scenePath)) errors.Add("scenePath", "missing");
        else if (scenePath.Length > ResourceStore.MaxNameLength) errors.Add("scenePath", $"{scenePath.Length} characters long; at most {ResourceStore.MaxNameLength}");
        else if (Name.Length == 0) errors.Add("scenePath", $"'{scenePath}' names no scene file");
        else
        {
            // The scene's level file is found by its name.
            var problem = ResourceStore.NameProblem(Name);
            if (problem != null) errors.Add("scenePath", $"the scene name '{Name}' cannot name a level file: {problem}");
        }
    }
}
