using Engine;

namespace Ark.Roost.Incremental;

/// <summary>The upgrades on sale, one entry per upgrade type ("UpgradeSettings" asset).</summary>
[AssetMetadata<UpgradeSettingsJson>]
public sealed class UpgradeSettingsSO : IValidatable
{
    public const string SETTINGSFILEPATH = "UpgradeSettings";

    public List<IncrementalData> upgrades = new();

    /// <summary>The loaded asset; a missing or broken file throws an error naming the file and field.</summary>
    public static UpgradeSettingsSO Load() => World.Current.Resources.LoadRequired<UpgradeSettingsSO>(SETTINGSFILEPATH);

    public void Validate(AssetErrors errors)
    {
        if (upgrades == null)
        {
            errors.Add("upgrades", "missing");
            return;
        }
        var seen = new HashSet<UpgradeType>();
        for (int i = 0; i < upgrades.Count; i++)
        {
            var data = upgrades[i];
            if (data == null)
            {
                errors.Add($"upgrades[{i}]", "missing");
                continue;
            }
            errors.Nested($"upgrades[{i}]", data);
            // Both entries would store their level under the same key.
            if (!seen.Add(data.upgradeType)) errors.Add($"upgrades[{i}].upgradeType", $"{data.upgradeType} is listed twice");
        }
    }
}
