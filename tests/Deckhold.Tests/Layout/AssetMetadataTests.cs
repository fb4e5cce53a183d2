using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Ark.Roost.Incremental;
using Ark.Roost.Settings;
using Engine;
using Game.Boosters;
using Game.Puzzle.Level;
using WispSDK;

namespace Deckhold.Tests.Layout;

/// <summary>
/// The data files the game reads at start are read by generated code: a type left out of its
/// context, or an asset without one, would silently fall back to reflection and its start-up cost.
/// </summary>
public class AssetMetadataTests
{
    public static TheoryData<Type> Assets => new()
    {
        typeof(GameSettingsSO), typeof(SceneLoadSettingsSO), typeof(GameConfigsSO), typeof(UpgradeSettingsSO),
        typeof(BoosterSettingsSO), typeof(LevelDataSO), typeof(WispSettingsSO),
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Every_type_inside_an_asset_has_generated_metadata(Type asset)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<JsonTypeInfo>([ResourceStore.JsonOptions.GetTypeInfo(asset)]);
        while (pending.TryPop(out var info))
        {
            if (!seen.Add(info.Type)) continue;
            Assert.True(info.OriginatingResolver is JsonSerializerContext, $"{info.Type} (in {asset.Name}) is read by reflection");
            // An ignored member (a texture made in code) is listed without a way to read or write it.
            foreach (var property in info.Properties.Where(p => p.Set != null || p.Get != null))
                pending.Push(ResourceStore.JsonOptions.GetTypeInfo(property.PropertyType));
            if (info.ElementType != null) pending.Push(ResourceStore.JsonOptions.GetTypeInfo(info.ElementType));
        }
    }
}
