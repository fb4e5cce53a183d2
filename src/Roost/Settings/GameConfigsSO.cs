using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.Settings;

/// <summary>The game's build identity ("GameConfigs" asset). At run time only the icon and product name are read.</summary>
[AssetMetadata<SettingsJson>]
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

    /// <summary>The asset from <paramref name="store"/>, as a data check reads it: a missing or broken file throws, naming it.</summary>
    public static GameConfigsSO LoadRequired(ResourceStore store) => store.LoadRequired<GameConfigsSO>(CONFIGSFILEPATH);

    /// <summary>Longest text field: names and versions are short.</summary>
    public const int MaxTextLength = 200;

    public void Validate(AssetErrors errors)
    {
        // The game shows the product name and reports the build by bundle and version.
        Required(errors, "productName", productName);
        Required(errors, "bundleID", bundleID);
        Required(errors, "version", version);
        Optional(errors, "companyName", companyName);
        Optional(errors, "teamID", teamID);
        Optional(errors, "partnerGameID", partnerGameID);
        Optional(errors, "partnerGameSecret", partnerGameSecret);
        Optional(errors, "facebookAppID", facebookAppID);
        errors.Require(iosBuildNo >= 0, "iosBuildNo", $"{iosBuildNo} is negative");
        errors.Require(drdBuildNo >= 0, "drdBuildNo", $"{drdBuildNo} is negative");
    }

    static void Required(AssetErrors errors, string field, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) errors.Add(field, "missing");
        else Optional(errors, field, value);
    }

    static void Optional(AssetErrors errors, string field, string? value) =>
        errors.Require(value == null || value.Length <= MaxTextLength, field, $"{value?.Length} characters long; at most {MaxTextLength}");
}
