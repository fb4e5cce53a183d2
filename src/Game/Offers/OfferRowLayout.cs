using Engine;

namespace Game.Offers;

/// <summary>
/// Keeps the success card's reward row and its offer button centred together on the card; once the
/// offer is gone (taken, or never shown) the row alone takes the middle.
/// </summary>
public sealed class OfferRowLayout : Component
{
    public const float Gap = 12;

    public RectTransform row = null!;
    public RectTransform offer = null!;

    bool? _paired;

    protected override void Start() => Arrange();
    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        bool paired = offer.GameObject.ActiveSelf;
        if (_paired == paired) return;
        _paired = paired;
        float rowWidth = row.SizeDelta.X, offerWidth = offer.SizeDelta.X;
        float shift = paired ? (offerWidth + Gap) / 2 : 0;
        row.AnchoredPosition = row.AnchoredPosition with { X = -shift };
        offer.AnchoredPosition = offer.AnchoredPosition with { X = -shift + rowWidth / 2 + Gap + offerWidth / 2 };
    }
}
