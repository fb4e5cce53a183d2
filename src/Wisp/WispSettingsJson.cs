using System.Text.Json.Serialization;

namespace WispSDK;

/// <summary>Generated reading of the analytics settings asset (see <see cref="Engine.AssetMetadataAttribute"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WispSettingsSO))]
public sealed partial class WispSettingsJson : JsonSerializerContext;
