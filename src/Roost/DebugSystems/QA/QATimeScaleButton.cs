using Engine;

namespace Ark.Roost.DebugSystems.QA;

/// <summary>Cycles the game speed through ×1.5, ×2 and ×1 on each click, naming the speed on its label.</summary>
public class QATimeScaleButton : Component
{
    static readonly (float Scale, string Label)[] Steps =
    [
        (1.5f, "Time Scale x1.5"),
        (2f, "Time Scale x2"),
        (1f, "Time Scale x1"),
    ];

    public Button? timeScaleButton;
    public Label? timeScaleTmp;
    public int clickCount;

    protected override void Awake()
    {
        timeScaleButton?.OnClick.AddListener(ChangeTimeScale);
        // The time scale outlives the scene, so a panel built by the next level carries on the
        // cycle where the speed stands rather than claiming ×1.
        float now = World.Clock.TimeScale;
        clickCount = 0;
        for (int i = 0; i < Steps.Length - 1; i++)
            if (now == Steps[i].Scale) clickCount = i + 1;
        SetLabel(clickCount == 0 ? Steps[^1].Label : Steps[clickCount - 1].Label);
    }

    protected override void OnDestroy() => timeScaleButton?.OnClick.RemoveListener(ChangeTimeScale);

    public void ChangeTimeScale()
    {
        var (scale, label) = Steps[clickCount % Steps.Length];
        World.Clock.TimeScale = scale;
        SetLabel(label);
        clickCount++;
    }

    void SetLabel(string text)
    {
        if (timeScaleTmp != null) timeScaleTmp.Text = text;
    }
}
