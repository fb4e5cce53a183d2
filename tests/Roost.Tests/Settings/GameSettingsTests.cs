/*
 * Checks how settings are read from JSON assets through the static GameSettings and GameConfigsSO,
 * and how broken files are reported. Most tests build a GameWorld first and drop the reference,
 * because the static members answer from the assets of the world just built. A second group points
 * the world at a temporary folder, to get a missing or damaged asset. The scene-list cases skip
 * the world and call the parser directly.
 */
using Ark.Roost.Settings;
using Engine;

namespace Roost.Tests.Settings;

public class GameSettingsTests
{
    [Fact]
    public void Shipped_settings_select_two_tutorials_and_the_game_scenes_in_order()
    {
        _ = new GameWorld();
        var lists = GameSettings.SelectedSceneLoadSettings!;
        Assert.Equal(["TutorialScene1", "TutorialScene2"], lists.tutorialScenes.Select(s => s.Name));
        // The expected names are built from the list's own count, so adding a scene keeps this
        // passing as long as the names run on from GameScene1 without a gap.
        Assert.Equal(Enumerable.Range(1, lists.gameSceneList.Count).Select(n => $"GameScene{n}"), lists.gameSceneList.Select(s => s.Name));
        Assert.Equal("Loading", lists.loadingScene!.Name);
        Assert.Equal("LevelSelect", lists.levelSelectScene!.Name);
        // Levels count from 1 and the two tutorials come first, so level 5 is game scene 5 - 2 =
        // 3.
        Assert.Equal("Scenes/GameScene3.scene", lists.GetLevelScene(5).ScenePath);
    }

    [Fact]
    public void Writes_go_into_the_loaded_asset_and_later_reads_see_them()
    {
        _ = new GameWorld();
        // The shipped value has to be true here, or writing false below would prove nothing.
        Assert.True(GameSettings.IsUsingLevelScene);
        GameSettings.IsUsingLevelScene = false;
        GameSettings.GameSettingsSo!.isDebugBuild = true;
        var replacement = new SceneLoadSettingsSO();
        GameSettings.SelectedSceneLoadSettings = replacement;

        Assert.False(GameSettings.IsUsingLevelScene);
        Assert.True(GameSettings.GameSettingsSo!.IsDebugBuild);
        Assert.Same(replacement, GameSettings.SelectedSceneLoadSettings);
    }

    [Fact]
    public void A_missing_settings_asset_gives_none_and_ignores_writes()
    {
        using var assets = new TempAssets();
        _ = new GameWorld(assets.Root);

        // With no asset to hold the value, the write must neither throw nor be remembered: the
        // read below still gives false.
        GameSettings.IsUsingLevelScene = true;

        Assert.Null(GameSettings.GameSettingsSo);
        Assert.Null(GameSettings.SelectedSceneLoadSettings);
        Assert.False(GameSettings.IsUsingLevelScene);
    }

    /// <summary>
    /// The first case leaves the field out; the second gives a number where an object belongs. Its
    /// empty problem text matches any message, so only the file and field are checked there.
    /// </summary>
    [Theory]
    [InlineData("{ \"IsUsingLevelScene\": true }", "SelectedSceneLoadSettings", "missing")]
    [InlineData("{ \"SelectedSceneLoadSettings\": 3 }", "SelectedSceneLoadSettings", "")]
    public void A_broken_settings_file_names_the_field(string json, string field, string problem)
    {
        using var assets = new TempAssets().Write("GameSettings", json);
        _ = new GameWorld(assets.Root);
        // The exception comes from the first read of the property, not from building the world.
        var e = Assert.Throws<AssetException>(() => GameSettings.GameSettingsSo);
        Assert.Equal("assets/GameSettings.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The cases are an absent list, an empty path inside a nested object, a null entry at index 1,
    /// and a repeatFrom of 2 with just one game scene. The reported name is a path down to the
    /// faulty value, such as gameSceneList[1].
    /// </summary>
    [Theory]
    [InlineData("{ \"levelSelectScene\": { \"scenePath\": \"Scenes/L.scene\" }, \"loadingScene\": { \"scenePath\": \"Scenes/Lo.scene\" } }", "gameSceneList")]
    [InlineData("{ \"levelSelectScene\": { \"scenePath\": \"Scenes/L.scene\" }, \"loadingScene\": { \"scenePath\": \"\" }, \"gameSceneList\": [ { \"scenePath\": \"Scenes/G1.scene\" } ] }", "loadingScene.scenePath")]
    [InlineData("{ \"levelSelectScene\": { \"scenePath\": \"Scenes/L.scene\" }, \"loadingScene\": { \"scenePath\": \"Scenes/Lo.scene\" }, \"gameSceneList\": [ { \"scenePath\": \"Scenes/G1.scene\" }, null ] }", "gameSceneList[1]")]
    [InlineData("{ \"levelSelectScene\": { \"scenePath\": \"Scenes/L.scene\" }, \"loadingScene\": { \"scenePath\": \"Scenes/Lo.scene\" }, \"gameSceneList\": [ { \"scenePath\": \"Scenes/G1.scene\" } ], \"repeatFrom\": 2 }", "repeatFrom")]
    public void Broken_scene_lists_name_the_field(string json, string field)
    {
        var e = Assert.Throws<AssetException>(() =>
            ResourceStore.Parse<SceneLoadSettingsSO>(json, "assets/SceneLoadSettings.json"));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Copying_configs_takes_the_identity_but_not_the_secret_or_the_icon()
    {
        _ = new GameWorld();
        var shipped = GameConfigsSO.GetGameConfigsSO()!;
        // The secret and the icon must be filled in on the source, or the null checks on the copy
        // would pass even if the constructor copied them.
        shipped.partnerGameSecret = "s3cret";
        shipped.facebookAppID = "fb1";
        shipped.iosBuildNo = 4;
        shipped.icon = new Texture("icon", 2, 2);

        var copy = new GameConfigsSO(shipped);

        Assert.Equal(
            (shipped.companyName, shipped.teamID, shipped.productName, shipped.bundleID, shipped.version,
                shipped.partnerGameID, shipped.facebookAppID, shipped.iosBuildNo, shipped.drdBuildNo),
            (copy.companyName, copy.teamID, copy.productName, copy.bundleID, copy.version,
                copy.partnerGameID, copy.facebookAppID, copy.iosBuildNo, copy.drdBuildNo));
        Assert.Equal("Deckhold", copy.productName);
        Assert.Null(copy.partnerGameSecret);
        Assert.Null(copy.icon);
    }
}
