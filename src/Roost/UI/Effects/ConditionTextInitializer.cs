using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>Shows a caption picked at random from its list each time it is enabled.</summary>
public sealed class ConditionTextInitializer : Component
{
    public Label? text;
    public ConditionTextList? conditionTextListData;

    protected override void OnEnable()
    {
        var list = conditionTextListData?.conditionTextList;
        if (text == null || list == null || list.Count == 0)
        {
            World.Log.Warning($"ConditionTextInitializer on {Name} has no label or no captions.");
            return;
        }
        // A caption is cosmetic: it draws from the looks stream, never the rules'.
        text.Text = list.GetRandomFromList(World.LooksRandom);
    }
}
