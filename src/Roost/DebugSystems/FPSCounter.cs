using System.Globalization;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>
/// The frame rate in the screen's top-left corner, averaged over half-second windows of real
/// time and shown with one decimal ("59.9 fps"). Sized from the screen's long side, and resized
/// when that changes; it stays through scene loads and never takes the pointer.
/// </summary>
public class FPSCounter : Component
{
    public const float Window = 0.5f;
    public const int SortingOrder = 900;

    public int screenLongSide;
    /// <summary>The box in screen pixels from the top-left corner, y down.</summary>
    public Rect boxRect;
    public float fontSize;
    public int frameCount;
    public float elapsedTime;
    public double frameRate;

    Canvas? _canvas;
    RectTransform? _box;
    Label? _label;

    /// <summary>What the counter shows: the rate and " fps".</summary>
    public string Text => _label?.Text ?? "";

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        BuildView();
        Layout();
        ShowRate();
    }

    protected override void Update()
    {
        frameCount++;
        elapsedTime += World.Clock.UnscaledDeltaTime;
        if (elapsedTime <= Window) return;
        frameRate = Math.Round(frameCount / (double)elapsedTime, 1, MidpointRounding.AwayFromZero);
        frameCount = 0;
        elapsedTime = 0;
        if (LongSide() != screenLongSide) Layout();
        ShowRate();
    }

    int LongSide() => Math.Max(World.Screen.Width, World.Screen.Height);

    /// <summary>The box for a screen whose long side is <paramref name="longSide"/> pixels: from the top-left, y down.</summary>
    public static Rect BoxFor(int longSide) => new(1, 1, longSide / 10, longSide / 30);

    void Layout()
    {
        screenLongSide = LongSide();
        boxRect = BoxFor(screenLongSide);
        fontSize = MathF.Max(1f, MathF.Truncate(screenLongSide / 36.8f));
        if (_box == null || _label == null) return;
        _box.Place(AnchorPreset.TopLeft, new Vector2(boxRect.X, -boxRect.Y), new Vector2(boxRect.Width, boxRect.Height));
        _label.FontSize = fontSize;
    }

    void ShowRate()
    {
        if (_label != null) _label.Text = frameRate.ToString(CultureInfo.InvariantCulture) + " " + "fps";
    }

    protected override void OnDestroy()
    {
        if (_canvas != null) GameObject.Destroy(_canvas.GameObject);
    }

    // A root canvas of its own in plain screen pixels, above the game's interface, living as long as the counter.
    void BuildView()
    {
        var canvasObject = UiObject.Create("FPSCanvas");
        GameObject.DontDestroyOnLoad(canvasObject);
        _canvas = canvasObject.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
        _canvas.ApplyScreen();
        var box = UiObject.CreateImage("Box", canvasObject.Transform, new Color(0.1f, 0.1f, 0.1f, 0.6f));
        box.RaycastTarget = false;
        _box = box.RectTransform;
        _label = UiObject.CreateLabel("Label", _box, "", 20f, Color.White);
        _label.RaycastTarget = false;
        _label.Alignment = TextAlignment.Center;
        _label.RectTransform.Stretch();
    }
}
