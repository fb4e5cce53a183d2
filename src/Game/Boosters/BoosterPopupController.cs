/*
 * Maps a booster type to its hint popup and plays the scale tween that opens or closes it;
 * Shuffle, or a type whose popup is unassigned, does nothing.
 */
using Engine;

namespace Game.Boosters;

/// <summary>Which booster hint to show; the shuffle has none.</summary>
public enum BoosterPopupType
{
    Hammer = 0,
    Move = 1,
    Shuffle = 2,
}

/// <summary>The hint popups of the targeted boosters.</summary>
public sealed class BoosterPopupController : Component
{
    const float Duration = 0.25f;

    public GameObject? hammerPopup;
    public GameObject? movePopup;

    GameObject? PopupOf(BoosterPopupType type) => type switch
    {
        BoosterPopupType.Hammer => hammerPopup,
        BoosterPopupType.Move => movePopup,
        _ => null,
    };

    public void EnablePopup(BoosterPopupType type)
    {
        var popup = PopupOf(type);
        if (popup == null) return;
        popup.SetActive(true);
        // Growth starts from zero whatever scale the popup had before.
        popup.Transform.LocalScale = Vector3.Zero;
        popup.Transform.ScaleTo(Vector3.One, Duration).SetEase(Ease.OutBack);
    }

    public void DisablePopup(BoosterPopupType type)
    {
        var popup = PopupOf(type);
        if (popup == null) return;
        // Deactivation waits for the tween to complete, since an inactive popup would vanish
        // before its shrink could be seen.
        popup.Transform.ScaleTo(Vector3.Zero, Duration).SetEase(Ease.InSine).OnComplete(() => popup.SetActive(false));
    }
}
