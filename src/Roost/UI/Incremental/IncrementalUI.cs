using Engine;

namespace Ark.Roost.UI.Incremental;

/// <summary>
/// The upgrades panel: its own canvas over the level, opened by a button and closed by another.
/// While closed its contents are inactive, so the cards cost nothing a frame and catch up with
/// the balance when they show again. The money counter stays drawn above it, so a purchase is
/// seen leaving the balance.
/// </summary>
public class IncrementalUI : Component
{
    public Canvas? canvas;
    /// <summary>Set in the scene: everything the panel shows (backdrop, card, upgrade cards).</summary>
    public GameObject? content;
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
        content?.SetActive(true);
        OnUpgradesDisplay?.Invoke();
    }

    public void Close()
    {
        if (canvas != null) canvas.Enabled = false;
        content?.SetActive(false);
        OnUpgradesConceal?.Invoke();
    }
}
