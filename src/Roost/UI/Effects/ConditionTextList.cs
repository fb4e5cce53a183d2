namespace Ark.Roost.UI.Effects;

/// <summary>A list of captions to pick from (a data asset).</summary>
public sealed class ConditionTextList
{
    public List<string> conditionTextList = new();
}
