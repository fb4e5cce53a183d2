using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.SceneManagement;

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
        else errors.Require(Name.Length > 0, "scenePath", $"'{scenePath}' names no scene file");
    }
}
