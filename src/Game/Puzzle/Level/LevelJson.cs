using System.Text.Json.Serialization;

namespace Game.Puzzle.Level;

/// <summary>Generated reading of the level files (see <see cref="Engine.AssetMetadataAttribute"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelDataSO))]
public sealed partial class LevelJson : JsonSerializerContext;
