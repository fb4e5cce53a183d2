using Engine;

namespace Game.Puzzle.UI;

/// <summary>
/// Places the match counter and its caption. On a tall screen they sit under the top bar; on a wide one
/// they move up into the bar's free middle, so the short play field keeps its height and the stack
/// never reaches them.
/// </summary>
public sealed class CounterLayout : Component
{
    /// <summary>Canvas width from which the counter sits in the top bar.</summary>
    public const float WideFrom = 700f;
    public static readonly Vector2 TallCounter = new(0, -128), TallCaption = new(0, -186);
    public static readonly Vector2 WideCounter = new(0, -20), WideCaption = new(0, -78);

    public RectTransform counter = null!;
    public RectTransform caption = null!;
    public Canvas canvas = null!;

    bool? _wide;

    public bool IsWide => _wide ?? false;

    protected override void Start() => Arrange();
    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        float scale = canvas.ScaleFactor;
        if (!(scale > 0)) return;
        bool wide = World.Screen.Width / scale >= WideFrom;
        if (_wide == wide) return;
        _wide = wide;
        counter.AnchoredPosition = wide ? WideCounter : TallCounter;
        caption.AnchoredPosition = wide ? WideCaption : TallCaption;
    }
}
