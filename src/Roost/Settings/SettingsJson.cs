using System.Text.Json.Serialization;

namespace Ark.Roost.Settings;

/// <summary>Generated reading of the settings assets (see <see cref="Engine.AssetMetadataAttribute"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSettingsSO))]
[JsonSerializable(typeof(SceneLoadSettingsSO))]
[JsonSerializable(typeof(GameConfigsSO))]
public sealed partial class SettingsJson : JsonSerializerContext;
