using Ark.Roost.Settings;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>
/// The debug build's warning. On a debug build it puts a "DEBUG MODE" marker in its canvas (a tap on
/// it, or F1, shows and hides the debug options panel), starts the panel, and covers the screen's
/// middle with "DO NOT SUBMIT THIS BUILD!" and an "OK" button until OK is pressed; after that the
/// warning stays away for the component's life. A release build shows and starts nothing.
/// <para>
/// <see cref="boxRect"/> and <see cref="buttonRect"/> are in screen pixels from the top-left, y down,
/// the warning's own layout, kept in screen terms so it lands in the same place on any canvas scale;
/// the elements are placed from them in the canvas.
/// </para>
/// </summary>
public sealed class TestDebugMode : Component
{
    public const string MarkerName = "DebugButtonActivate";
    public const string MarkerText = "DEBUG MODE";
    public const string WarningText = "DO NOT SUBMIT THIS BUILD!";
    public const string OkText = "OK";
    public const float WarningFontSize = 70;
    public const Key PanelKey = Key.F1;

    public Rect boxRect;
    public Rect buttonRect;
    public bool isDebugMode;
    public bool isUnderstood;

    static readonly Color WarningColor = new(1, 0, 0, 1);
    static readonly Color BoxColor = new(0, 0, 0, 0.6f);
    static readonly Color MarkerColor = new(1, 1, 1, 0.55f);
    public const float MarkerFontSize = 20;
    static readonly Color ButtonColor = new(0.85f, 0.85f, 0.85f, 0.9f);

    Canvas? _canvas;
    GameObject? _overlay;
    RectTransform? _box, _button;
    Label? _warning, _ok;
    bool _built;

    /// <summary>The marker; none on a release build.</summary>
    public RectTransform? Marker { get; private set; }
    /// <summary>The warning's box and button while built (debug builds only).</summary>
    public RectTransform? Box => _box;
    public Button? OkButton { get; private set; }
    public bool IsWarningShown => _overlay != null && _overlay.ActiveSelf;

    /// <summary>The warning's box and button for a screen of <paramref name="width"/> × <paramref name="height"/>, y down from the top.</summary>
    public static (Rect Box, Rect Button) Layout(float width, float height) => (
        new Rect(width / 2 - width / 2, height / 2 - 125, width, 250),
        new Rect(width / 2 - 300, height / 2 - 50 + 200, 600, 200));

    protected override void OnEnable()
    {
        (boxRect, buttonRect) = Layout(World.Screen.Width, World.Screen.Height);
        isDebugMode = GameSettings.GameSettingsSo?.IsDebugBuild == true;
        if (!isDebugMode) return;
        World.Screen.Resized += Relayout;
        if (_built) return;
        _built = true;
        _canvas = GameObject.GetComponentInParent<Canvas>();
        if (_canvas == null) World.Log.Warning($"{nameof(TestDebugMode)} on '{Name}' has no canvas; the debug warning is not shown", this);
        else
        {
            Marker = CreateMarker(_canvas.Transform);
            BuildWarning(_canvas.Transform);
            PlaceWarning();
            PlaceMarker();
        }
        DebugPanel.Of(World).Start();
    }

    protected override void OnDisable()
    {
        if (isDebugMode) World.Screen.Resized -= Relayout;
    }

    protected override void Update()
    {
        if (!isDebugMode) return;
        bool show = !isUnderstood;
        if (_overlay != null && _overlay.ActiveSelf != show) _overlay.SetActive(show);
        if (World.Input.GetKeyDown(PanelKey)) TogglePanel();
    }

    void TogglePanel() => DebugPanel.Find(World)?.Toggle();

    void Understood()
    {
        isUnderstood = true;
        _overlay?.SetActive(false);
    }

    void Relayout()
    {
        (boxRect, buttonRect) = Layout(World.Screen.Width, World.Screen.Height);
        PlaceWarning();
        PlaceMarker();
    }

    /// <summary>
    /// The marker's rectangle in screen pixels from the top-left, y down: beside the frame-rate box and as tall,
    /// in the strip a debug build keeps clear at the top of every screen, so it covers nothing of the game's.
    /// </summary>
    public static Rect MarkerRect(float width, float height)
    {
        var fps = FPSCounter.BoxFor((int)MathF.Max(width, height));
        return new Rect(fps.XMax + 6, fps.Y, MathF.Max(fps.Width * 1.4f, 90), MathF.Max(fps.Height, 14));
    }

    void PlaceMarker()
    {
        if (_canvas == null || Marker == null) return;
        Place(Marker, MarkerRect(World.Screen.Width, World.Screen.Height), _canvas.ScaleFactor, World.Screen.Height);
    }

    RectTransform CreateMarker(Transform parent)
    {
        // The rectangle is the tap's; it draws no fill. It sits beside the frame-rate box, in the strip the
        // game keeps clear at the top, so it covers no button, counter or level tile.
        var image = UiObject.CreateImage(MarkerName, parent, Color.Clear);
        var rt = image.RectTransform;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(TogglePanel);
        // Small faint words, light on the game's dark ground.
        var text = UiObject.CreateLabel("Text", rt, MarkerText, MarkerFontSize, MarkerColor);
        text.AutoSize = true;
        text.FontSizeMin = 8;
        text.FontSizeMax = MarkerFontSize;
        text.Alignment = TextAlignment.Left;
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        return rt;
    }

    void BuildWarning(Transform parent)
    {
        _overlay = UiObject.Create("DebugBuildWarning", parent);
        var root = _overlay.GetRectTransform().Stretch();
        // The box takes no taps, so a tester's press beside OK reaches nothing below: only OK does.
        var box = UiObject.CreateImage("Box", root, BoxColor);
        box.RaycastTarget = false;
        _box = box.RectTransform;
        _warning = WarningLabel(_box, WarningText);
        OkButton = UiObject.CreateButton("OkButton", root, Understood, ButtonColor);
        _button = OkButton.GameObject.GetRectTransform();
        _ok = WarningLabel(_button, OkText);
        // Keys answer the warning first: OK takes the focus while it shows.
        _overlay.AddComponent<FocusScope>().firstSelected = OkButton;
    }

    static Label WarningLabel(RectTransform parent, string text)
    {
        var label = UiObject.CreateLabel("Text", parent, text, WarningFontSize, WarningColor);
        label.Bold = true;
        label.Alignment = TextAlignment.Center;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        return label;
    }

    void PlaceWarning()
    {
        if (_canvas == null || _box == null || _button == null) return;
        float scale = _canvas.ScaleFactor;
        float height = World.Screen.Height;
        Place(_box, boxRect, scale, height);
        Place(_button, buttonRect, scale, height);
        _warning!.FontSize = _ok!.FontSize = WarningFontSize / scale;
        _warning.Text = Wrap(WarningText, _warning, boxRect.Width / scale);
    }

    // A pixel rectangle from the top-left becomes a canvas rectangle from the bottom-left.
    static void Place(RectTransform rt, Rect r, float scale, float screenHeight)
    {
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.Width, r.Height) / scale);
        rt.AnchoredPosition = new Vector2(r.X, screenHeight - r.Y - r.Height) / scale;
    }

    // The box wraps its words when a line is wider than the box.
    static string Wrap(string text, Label label, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && label.World.Ui.TextMeasurer(longer, label.FontSize, label.Bold).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        return string.Join("\n", lines);
    }
}
