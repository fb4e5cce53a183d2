using System.Text.Json.Serialization;

namespace Game.Boosters;

/// <summary>Generated reading of the booster settings (see <see cref="Engine.AssetMetadataAttribute"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BoosterSettingsSO))]
public sealed partial class BoosterSettingsJson : JsonSerializerContext;
