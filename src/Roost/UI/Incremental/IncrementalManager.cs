using Engine;
using Ark.Roost.Incremental;
using Ark.Roost.Singletons;

namespace Ark.Roost.UI.Incremental;

/// <summary>
/// The scene's upgrade cards by upgrade type. <c>GetUpgradeData(type).CurrentValue</c> is how
/// anything would read an upgrade's present value.
/// </summary>
public class IncrementalManager : Singleton<IncrementalManager>
{
    /// <summary>Set in the scene: the cards, at most one per upgrade type.</summary>
    public List<IncrementalCard> incrementalList = new();

    readonly Dictionary<UpgradeType, IncrementalCard> _incrementalCards = new();
    readonly Dictionary<UpgradeType, IncrementalData> _incrementalDatas = new();

    protected override void Awake()
    {
        foreach (var card in incrementalList)
        {
            var data = card?.incrementalData;
            if (card == null || data == null) continue;
            if (!_incrementalCards.TryAdd(data.upgradeType, card))
            {
                Log.Error($"Two upgrade cards sell {data.upgradeType}; only the first one is used", this);
                continue;
            }
            _incrementalDatas[data.upgradeType] = data;
        }
    }

    /// <summary>The upgrade's data, or null when no card of the scene sells it.</summary>
    public IncrementalData? GetUpgradeData(UpgradeType type) => _incrementalDatas.GetValueOrDefault(type);

    /// <summary>The card that sells the upgrade, or null when none does.</summary>
    public IncrementalCard? GetUpgradeCard(UpgradeType type) => _incrementalCards.GetValueOrDefault(type);
}
