using System.Text.Json.Serialization;

namespace Ark.Roost.Incremental;

/// <summary>Generated reading of the upgrade tables (see <see cref="Engine.AssetMetadataAttribute"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UpgradeSettingsSO))]
public sealed partial class UpgradeSettingsJson : JsonSerializerContext;
