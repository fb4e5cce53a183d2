using Ark.Roost.SceneManagement;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI;

/// <summary>
/// The level scene's interface: sets up the in-game panel, the money counter and the settings
/// panel, lets one panel take the focus, and ends the level once, on success or on failure.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    public SettingsUI? settingsUI;
    public CurrencyUI? currencyUI;
    public InGameUI? inGameUI;
    public List<UIPanel> focusablePanels = new();

    readonly List<bool> _defaultCanvasValues = new();
    bool _isFocusingPanel;
    Type? _focusingPanelType;

    /// <summary>Told the panel class that took the focus.</summary>
    public Action<Type>? OnPanelFocus;
    /// <summary>Told the panel class that had the focus (none when nothing had it).</summary>
    public Action<Type?>? OnPanelUnfocus;

    public bool isContinueOrFailed;

    public InGameUI? InGameUI => inGameUI;
    public CurrencyUI? CurrencyUI => currencyUI;
    public SettingsUI? SettingsUI => settingsUI;
    public bool IsFocusingPanel => _isFocusingPanel;
    /// <summary>The class of the panel that has the focus, or none.</summary>
    public Type? FocusingPanelType => _focusingPanelType;

    protected override void Awake()
    {
        inGameUI?.Initialize();
        currencyUI?.Initialize();
        settingsUI?.Initialize();
        foreach (var panel in focusablePanels) _defaultCanvasValues.Add(panel.IsCanvasEnable);
    }

    /// <summary>Shows only the canvases of panels of exactly this class.</summary>
    public void FocusPanel(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var panel in focusablePanels) panel.SetCanvasEnable(panel.GetType() == type);
        _focusingPanelType = type;
        _isFocusingPanel = true;
        OnPanelFocus?.Invoke(type);
    }

    /// <summary>Puts every panel's canvas back as it was when the scene started.</summary>
    public void UnfocusPanel()
    {
        for (int i = 0; i < focusablePanels.Count && i < _defaultCanvasValues.Count; i++)
            focusablePanels[i].SetCanvasEnable(_defaultCanvasValues[i]);
        _isFocusingPanel = false;
        var previous = _focusingPanelType;
        OnPanelUnfocus?.Invoke(previous);
        _focusingPanelType = null;
    }

    public void SuccessGame()
    {
        if (isContinueOrFailed) return;
        // The advance and its reward are stored as one step: however the game stops from here on,
        // a won level is never left unpaid, nor paid without the advance.
        PlayerPrefs.Batch(() =>
        {
            LevelManager.InitLevelComplete(null);
            inGameUI?.PayLevelEndCoin();
        });
        isContinueOrFailed = true;
        inGameUI?.OpenSuccessPanel();
    }

    public void FailGame()
    {
        if (isContinueOrFailed) return;
        LevelManager.InitLevelFail(null);
        isContinueOrFailed = true;
        inGameUI?.OpenFailPanel();
    }
}
