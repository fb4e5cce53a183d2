using Engine;

namespace Ark.Roost.UI.Incremental;

/// <summary>
/// The upgrades panel: its own canvas over the level, opened by a button and closed by another.
/// The money counter stays drawn above it, so a purchase is seen leaving the balance.
/// </summary>
public class IncrementalUI : Component
{
    public Canvas? canvas;
    public Button? openButton;
    public Button? closeButton;

    public Action? OnUpgradesDisplay;
    public Action? OnUpgradesConceal;

    public bool IsOpen => canvas != null && canvas.Enabled;

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
    }

    public void Open()
    {
        if (canvas != null) canvas.Enabled = true;
        OnUpgradesDisplay?.Invoke();
    }

    public void Close()
    {
        if (canvas != null) canvas.Enabled = false;
        OnUpgradesConceal?.Invoke();
    }
}
