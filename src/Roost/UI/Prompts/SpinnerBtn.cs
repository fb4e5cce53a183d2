using Ark.Roost.Monetization;
using Engine;

namespace Ark.Roost.UI.Prompts;

/// <summary>The decoration of a rewarded button: an ad icon while a video is available, a turning spinner while it is not.</summary>
public class SpinnerBtn : Component
{
    public const float SpinSeconds = 3f;

    public GameObject? adsIcon;
    public GameObject? spinnerIcon;
    bool _isAdAvailable;
    Tween? _rotationTween;

    public bool IsAdAvailable => _isAdAvailable;
    public bool IsSpinning => _rotationTween is { IsActive: true };

    protected override void OnEnable()
    {
        Transform.LocalRotation = Quaternion.Identity;
        var manager = RWManager.Instance;
        if (manager == null) return;
        UpdateButton(manager.rwStatusHandler.RwStatus);
        manager.rwStatusHandler.OnRwStatusChange += UpdateButton;
    }

    protected override void OnDisable()
    {
        var manager = RWManager.Instance;
        if (manager != null) manager.rwStatusHandler.OnRwStatusChange -= UpdateButton;
        KillSpin();
        adsIcon?.SetActive(false);
        spinnerIcon?.SetActive(false);
    }

    public void UpdateButton(RWStatus status)
    {
        if (status == RWStatus.Available)
        {
            _isAdAvailable = true;
            KillSpin();
            adsIcon?.SetActive(true);
            spinnerIcon?.SetActive(false);
            return;
        }
        adsIcon?.SetActive(false);
        spinnerIcon?.SetActive(true);
        _isAdAvailable = false;
        SpinButton();
    }

    public void SpinButton()
    {
        KillSpin();
        if (spinnerIcon == null) return;
        // A flat interface turns the spinner in its own plane: a turn about the up axis would show it edge-on.
        _rotationTween = spinnerIcon.Transform.LocalRotateTo(new Vector3(0, 0, -360), SpinSeconds, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart);
    }

    public void EnableSpinnerButton() => GameObject.SetActive(true);

    public void DisableSpinnerButton() => GameObject.SetActive(false);

    void KillSpin()
    {
        _rotationTween?.Kill();
        _rotationTween = null;
    }
}
