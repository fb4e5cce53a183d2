using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI.Prompts;

/// <summary>
/// An offer: a panel that pops open over a backdrop with accept and refuse buttons. The refuse
/// button (also the close button) shows only after two seconds of game time, so a player reads
/// the offer before dismissing it.
/// </summary>
public class OfferPromptBase : Component
{
    public const float RefuseDelay = 2f;
    public const float TweenSeconds = 0.3f;

    public GameObject? promptPanel;
    public GameObject? overlay;
    public Button? acceptButton;
    public Button? refuseButton;
    protected Action? _onAcceptOffer;
    protected Action? _onRefuseOffer;
    public Vector3 closeUpPosition;
    public Vector3 startPosition;

    protected override void Awake()
    {
        acceptButton?.OnClick.AddListener(Accept);
        refuseButton?.OnClick.AddListener(Refuse);
        if (promptPanel != null) startPosition = closeUpPosition = promptPanel.Transform.Position;
    }

    public virtual void OpenPanel()
    {
        StartRoutine(Helper.InvokeAction(() => SetCloseButtonsActive(true), RefuseDelay));
        if (promptPanel == null) return;
        promptPanel.Transform.LocalScale = Vector3.Zero;
        promptPanel.SetActive(true);
        promptPanel.Transform.ScaleTo(1f, TweenSeconds).SetEase(Ease.OutQuart);
        overlay?.SetActive(true);
    }

    public virtual void ClosePanel()
    {
        if (promptPanel == null) return;
        var panel = promptPanel;
        if (panel.Transform.Position != closeUpPosition) panel.Transform.MoveTo(closeUpPosition, TweenSeconds);
        panel.Transform.ScaleTo(0f, TweenSeconds).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            overlay?.SetActive(false);
            panel.SetActive(false);
            panel.Transform.Position = startPosition;
        });
    }

    public virtual void Accept()
    {
        SetCloseButtonsActive(false);
        ClosePanel();
        _onAcceptOffer?.Invoke();
    }

    public virtual void Refuse()
    {
        ClosePanel();
        _onRefuseOffer?.Invoke();
    }

    public virtual OfferPromptBase OnAccept(Action? callback)
    {
        _onAcceptOffer = callback;
        return this;
    }

    public virtual OfferPromptBase OnRefuse(Action? callback)
    {
        _onRefuseOffer = callback;
        return this;
    }

    public virtual OfferPromptBase SetCloseUpPoint(Vector3 point)
    {
        closeUpPosition = point;
        return this;
    }

    public void SetCloseButtonsActive(bool value) => refuseButton?.GameObject.SetActive(value);

    /// <summary>True while the panel is open or opening.</summary>
    public bool IsOpen => promptPanel is { ActiveSelf: true };
}

/// <summary>An offer that pays with a rewarded video; it reports when it is offered and when it is declined.</summary>
public class RewardedOfferBasePrompt : OfferPromptBase
{
    public string rewardedID = "";
    public bool isTriggeredRW;

    public string RewardedID => rewardedID;

    public override void OpenPanel()
    {
        Analytics.AnalyticsManager.LogPromptOfferedEvent(rewardedID);
        base.OpenPanel();
    }

    public override void Refuse()
    {
        Analytics.AnalyticsManager.LogPromptDeclinedEvent(rewardedID);
        ClosePanel();
        _onRefuseOffer?.Invoke();
    }

    public int GetPromptShowCount() => Utilities.PlayerPrefKeys.GetPromptShownCount(rewardedID);
}

/// <summary>A button that pays with a rewarded video; what it grants is its subclass's.</summary>
public class RewardedButtonBase : Component
{
    public Button? acceptButton;
    public string rewardedID = "";
    public bool isTriggeredRW;

    public string RewardedID => rewardedID;

    public virtual void Accept() { }
}
