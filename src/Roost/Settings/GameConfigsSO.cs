using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.Settings;

/// <summary>The game's build identity ("GameConfigs" asset). At run time only the icon and product name are read.</summary>
public sealed class GameConfigsSO : IValidatable
{
    internal const string CONFIGSFILEPATH = "GameConfigs";

    public string? companyName = "Arkloom";
    public string? teamID = "ARKLOOM7Q2";
    public string? productName;
    public string? bundleID;
    public string? version;
    public string? partnerGameID;
    public string? partnerGameSecret;
    public string? facebookAppID;
    public int iosBuildNo;
    public int drdBuildNo = 1;

    /// <summary>Made in code at start; assets carry no images.</summary>
    [JsonIgnore]
    public Texture? icon;

    public GameConfigsSO() { }

    /// <summary>Copies the identity of another build; the partner secret and the icon stay behind.</summary>
    public GameConfigsSO(GameConfigsSO other)
    {
        iosBuildNo = other.iosBuildNo;
        drdBuildNo = other.drdBuildNo;
        bundleID = other.bundleID;
        partnerGameID = other.partnerGameID;
        facebookAppID = other.facebookAppID;
        companyName = other.companyName;
        teamID = other.teamID;
        productName = other.productName;
        version = other.version;
    }

    public static GameConfigsSO? GetGameConfigsSO() => Resources.Load<GameConfigsSO>(CONFIGSFILEPATH);

    public void Validate(AssetErrors errors)
    {
        errors.Require(iosBuildNo >= 0, "iosBuildNo", $"{iosBuildNo} is negative");
        errors.Require(drdBuildNo >= 0, "drdBuildNo", $"{drdBuildNo} is negative");
    }
}
