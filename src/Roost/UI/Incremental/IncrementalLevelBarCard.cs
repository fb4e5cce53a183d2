using Engine;

namespace Ark.Roost.UI.Incremental;

/// <summary>A finite card that shows its level as a row of bars, one lit per level bought.</summary>
public class IncrementalLevelBarCard : IncrementalFiniteCard
{
    public const string TooFewBarsError = "Max level should be less or equal than total level bar objects!";

    public List<GameObject> levelBarObjects = new();

    public override void SetLevel()
    {
        var data = incrementalData;
        if (data == null) return;
        if (levelBarObjects.Count < data.MaxLevel)
        {
            Log.Error(TooFewBarsError, this);
            return;
        }
        int index = data.CurrentIndex;
        for (int j = 0; j < data.MaxLevel; j++) levelBarObjects[j]?.SetActive(j < index);
        ToggleMax(index >= levelBarObjects.Count - 1);
    }
}
