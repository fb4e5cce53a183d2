using Ark.Roost.DebugSystems;
using Engine;

namespace Game.Scenes;

/// <summary>
/// A debug build's level gives way to the testers' overlays, whose places are fixed: the top bar
/// drops below the frame-rate box when that box would reach the settings gear, and the start hint
/// waits while the build warning's OK covers it. Only debug builds carry it.
/// </summary>
public sealed class DebugBuildClearance : Component
{
    /// <summary>Screen pixels kept between the frame-rate box and the gear.</summary>
    public const float Margin = 4;

    public Canvas canvas = null!;
    /// <summary>The element whose top must stay clear of the box (the gear), inside the first moved one.</summary>
    public RectTransform probe = null!;
    /// <summary>The top bar's parts, all anchored to the top, moved down together.</summary>
    public RectTransform[] moved = [];
    public GameObject? startHint;

    FPSCounter? _counter;
    TestDebugMode? _warning;
    Vector2[] _base = [];
    float _shift = -1, _scale, _boxBottom;

    /// <summary>Canvas units the top bar is moved down.</summary>
    public float Shift => MathF.Max(_shift, 0);

    protected override void Start()
    {
        _counter = World.FindFirst<FPSCounter>();
        _warning = World.FindFirst<TestDebugMode>();
        _base = new Vector2[moved.Length];
        for (int i = 0; i < moved.Length; i++) _base[i] = moved[i].AnchoredPosition;
        Arrange();
    }

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (startHint != null)
        {
            bool show = _warning == null || !_warning.IsWarningShown;
            if (startHint.ActiveSelf != show) startHint.SetActive(show);
        }

        float scale = canvas.ScaleFactor;
        float boxBottom = _counter != null ? _counter.boxRect.YMax : 0;
        if (!(scale > 0) || moved.Length == 0 || (scale == _scale && boxBottom == _boxBottom)) return;
        _scale = scale;
        _boxBottom = boxBottom;
        // The probe's top below the screen's top, in canvas units, as first laid out.
        float top = -(_base[0].Y + probe.AnchoredPosition.Y);
        float shift = MathF.Max(0, (boxBottom + Margin) / scale - top);
        if (shift == _shift) return;
        _shift = shift;
        for (int i = 0; i < moved.Length; i++) moved[i].AnchoredPosition = _base[i] - new Vector2(0, shift);
    }
}
