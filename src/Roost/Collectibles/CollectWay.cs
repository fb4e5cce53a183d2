namespace Ark.Roost.Collectibles;

/// <summary>The direction a chain of collectables grows in from its anchor.</summary>
public enum CollectWay
{
    up = 0,
    back = 1,
    forward = 2,
    left = 3,
    right = 4,
}
