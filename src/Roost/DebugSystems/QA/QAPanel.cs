using Ark.Roost.Singletons;

namespace Ark.Roost.DebugSystems.QA;

/// <summary>The scene's QA panel: the money and time-scale buttons, shown once it starts.</summary>
public class QAPanel : Singleton<QAPanel>
{
    public QAMoneyButton? QAMoneyButton;
    public QATimeScaleButton? QATimeScaleButton;

    // The panel is only put into debug builds, so being here is the switch.
    protected override void Start() => QAButtons.InitQAButtons();
}

public static class QAButtons
{
    /// <summary>Activates the objects of the panel's two buttons.</summary>
    public static void InitQAButtons()
    {
        var panel = QAPanel.Instance;
        if (panel == null) return;
        panel.QAMoneyButton?.GameObject.SetActive(true);
        panel.QATimeScaleButton?.GameObject.SetActive(true);
    }
}
