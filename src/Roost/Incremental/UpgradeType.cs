namespace Ark.Roost.Incremental;

/// <summary>The permanent upgrades on sale; the name is part of the stored key.</summary>
public enum UpgradeType
{
    Add = 0,
    Income = 1,
}
