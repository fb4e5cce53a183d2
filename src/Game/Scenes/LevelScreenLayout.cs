using Ark.Roost.DebugSystems;
using Ark.Roost.UI.Effects;
using Ark.Roost.UI;
using Engine;
using Game.Boosters;
using Game.Puzzle.UI;

namespace Game.Scenes;

/// <summary>
/// Lays a level's screen out for the window's shape (<see cref="ScreenPlan"/>): it tries the stacked and the
/// column arrangement, keeps the one whose board comes out larger, puts every piece of both halves of the scene
/// in its place and hands the board's band to the camera. It runs again whenever the window changes shape.
/// The world half is given to it when built; the interface half is found by its parts' names when it starts.
/// </summary>
public sealed class LevelScreenLayout : Component
{
    public LevelSceneCamera camera = null!;
    /// <summary>The puzzle's canvas: its scale turns canvas units into pixels (the interface's canvas has the same).</summary>
    public Canvas canvas = null!;
    public RectTransform? counter, caption, bar, hammerHint, moveHint;
    public RectTransform[] slots = [];
    public BannerPlacement? banner;

    // The interface half, found at start.
    RectTransform? _topRow, _gear, _levelPill, _moneyRim, _money, _startHint;
    readonly List<RectTransform> _modal = new();
    RectTransform? _failFit, _qaMoney, _qaSpeed;
    FailCardLayout? _failCard;
    FPSCounter? _fps;
    bool _found;
    int _width = -1, _height = -1;
    float _inset = -1;

    /// <summary>The plan in force (none before the first layout).</summary>
    public ScreenPlan? Plan { get; private set; }

    /// <summary>Raised after every new layout, with the plan, for pieces that place themselves (hints).</summary>
    public event Action<ScreenPlan>? LaidOut;

    protected override void Start()
    {
        FindInterface();
        Arrange();
    }

    // After the interface has sized its canvases for the frame, before anything is drawn.
    protected override void LateUpdate() => Arrange();

    void FindInterface()
    {
        if (_found) return;
        _found = true;
        var inGame = World.FindFirst<InGameUI>(includeInactive: true);
        if (inGame != null)
        {
            var t = inGame.Transform;
            _topRow = t.Find("UI_Top/Panel_BG") as RectTransform;
            _gear = t.Find("UI_Top/SettingsButton") as RectTransform;
            _levelPill = t.Find("UI_Top/Panel_BG/Level_BG") as RectTransform;
            _startHint = t.FindDeep("TapHint") as RectTransform;
            _failFit = t.Find(InGameUI.FailPanelName + "/Fit") as RectTransform;
            _failCard = _failFit?.GameObject.GetComponentInChildren<FailCardLayout>(true);
            AddModal(t.Find(InGameUI.SuccessPanelName + "/Fit"));
            AddModal(t.Find(InterfaceOffers.PromptName + "/Fit"));
            AddModal(t.Find(BoosterIntroduction.PanelName + "/Content/Fit"));
            AddModal(t.Find(LeaveLevelPrompt.PanelName + "/Content/Fit"));
            _qaMoney = t.FindDeep(QaTools.MoneyButtonName) as RectTransform;
            _qaSpeed = t.FindDeep(QaTools.TimeScaleButtonName) as RectTransform;
            var root = t.Parent;
            AddModal(root?.Find("SettingsUI/Fit"));
            AddModal(root?.Find(InterfaceUpgradesPanel.PanelName + "/Content/Fit"));
        }
        var currency = World.FindFirst<CurrencyUI>(includeInactive: true);
        if (currency != null)
        {
            _moneyRim = currency.Transform.Find("Coin_Rim") as RectTransform;
            _money = currency.Transform.Find(CurrencyUI.CoinBackgroundName) as RectTransform;
        }
        _fps = World.FindFirst<FPSCounter>(includeInactive: true);
    }

    void AddModal(Transform? t)
    {
        if (t is RectTransform rt) _modal.Add(rt);
    }

    /// <summary>Lays the screen out now if the window's shape (or the room a debug build keeps at the top) changed.</summary>
    public void Arrange()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        float scale = canvas.ScaleFactor;
        if (w <= 0 || h <= 0 || !(scale > 0)) return;
        float inset = _fps != null && _fps.IsActiveAndEnabled ? (_fps.boxRect.YMax + 4) / scale : 0;
        if (w == _width && h == _height && inset == _inset) return;
        (_width, _height, _inset) = (w, h, inset);

        var size = new Vector2(w / scale, h / scale);
        ScreenPlan? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var plan in ScreenPlan.Candidates(size, inset, _qaMoney != null))
        {
            float d = camera.DistanceFor(Viewport(plan.Board, size), plan.BoardAlign);
            // Nearer is larger on screen; a near tie keeps the stacked arrangement, the one the game is drawn for.
            if (d < bestDistance * 0.98f)
            {
                best = plan;
                bestDistance = d;
            }
        }
        Apply(best!, scale);
        camera.SetBand(Viewport(best!.Board, size), best.BoardAlign);
        Plan = best;
        LaidOut?.Invoke(best);
    }

    static Rect Viewport(Rect r, Vector2 size) => new(r.X / size.X, r.Y / size.Y, r.Width / size.X, r.Height / size.Y);

    void Apply(ScreenPlan plan, float scale)
    {
        Put(_topRow, plan.TopRow, scale);
        Put(_gear, plan.Gear, scale, plan.TopScale);
        Put(_levelPill, plan.LevelPill, scale, plan.TopScale);
        Put(_moneyRim, plan.Money, scale, plan.TopScale);
        Put(_money, Shrink(plan.Money, 2 * plan.TopScale), scale, plan.TopScale);
        Put(counter, plan.Counter, scale);
        Put(caption, plan.Caption, scale);
        if (plan.Qa is { } qa)
        {
            float row = (qa.Height - ScreenPlan.Gap) / 2;
            Put(_qaMoney, new Rect(qa.X, qa.YMax - row, qa.Width, row), scale);
            Put(_qaSpeed, new Rect(qa.X, qa.Y, qa.Width, row), scale);
        }

        if (bar != null)
        {
            var along = ScreenPlan.BarSize;
            Put(bar, plan.Bar, scale, plan.BarScale);
            // The slots keep their own size; the bar's scale shrinks them together.
            for (int i = 0; i < slots.Length; i++)
            {
                float offset = (i - (slots.Length - 1) / 2f) * (along.X / 3);
                slots[i].AnchorMin = slots[i].AnchorMax = new Vector2(0.5f, 0.5f);
                slots[i].AnchoredPosition = plan.BarVertical ? new Vector2(0, -offset) : new Vector2(offset, 0);
            }
        }

        Put(_startHint, plan.Hint, scale);
        Put(hammerHint, plan.Hint, scale);
        Put(moveHint, plan.Hint, scale);
        Put(_failFit, plan.FailCard, scale);
        // A column's room is narrow and tall: the card stands up in it.
        _failCard?.Arrange(tall: plan.FailCard.Width < FailCardLayout.Wide.X * 0.75f);
        foreach (var modal in _modal) Put(modal, plan.Modal, scale);
        if (banner != null) banner.region = plan.Banner;
        // Short notices ("Need 120") come up onto the hints' place, clear of the board, a little smaller in a
        // column; their plate covers a hint there while they show.
        const float Rise = 0.02f;
        MessageSender.Instance?.Place(plan.Hint.Center - plan.Canvas / 2 - new Vector2(0, Rise * plan.Canvas.Y), Rise,
            MathF.Min(1f, plan.Hint.Width / ToastWidth));
    }

    /// <summary>The width of a toast as the effects overlay builds it.</summary>
    public const float ToastWidth = 440f;

    static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Puts <paramref name="rt"/> over the canvas rectangle <paramref name="at"/>: anchored to its parent's lower
    /// left, sized so that at <paramref name="k"/> it covers the rectangle (its contents shrink with it).
    /// </summary>
    static void Put(RectTransform? rt, Rect at, float scale, float k = 1)
    {
        if (rt == null) return;
        var parentBounds = rt.Parent is RectTransform p ? p.GetWorldBounds() : new Rect(0, 0, 0, 0);
        var origin = new Vector2(parentBounds.X, parentBounds.Y) / scale;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at.Size / k);
        rt.AnchoredPosition = at.Center - origin;
        rt.LocalScale = new Vector3(k, k, 1);
    }
}
