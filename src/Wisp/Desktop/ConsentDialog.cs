/*
 * Shows a modal consent card built from engine UI objects and passes the user's choice to a
 * callback. The first Show builds the canvas in the given world, and later calls reuse it with new
 * texts as long as it is alive. A button click goes through Answer, which hides the canvas and
 * then calls the callback, so hiding is the normal way to close and Destroy is for the final
 * teardown.
 */
using Engine;

namespace WispSDK.Desktop;

/// <summary>
/// The consent dialog in the game's own interface: a dimmed screen, a card with the header and
/// the text, and the terms, privacy and accept buttons. Every button closes it and reports
/// "tos", "pp" or "ok".
/// </summary>
public sealed class ConsentDialog
{
    public const string ObjectName = "WispConsentDialog";
    readonly World _world;
    readonly Action<string> _answer;
    /// <summary>
    /// Null until the first Build. The reference is kept after Destroy, so liveness is tested with
    /// IsAlive and not by comparing with null.
    /// </summary>
    Canvas? _canvas;
    Label? _header, _content, _tos, _pp, _ok;

    public ConsentDialog(World world, Action<string> answer)
    {
        _world = world;
        _answer = answer;
    }

    /// <summary>
    /// False before the first Show, after an answer and once the canvas is gone.
    /// </summary>
    public bool IsShown => _canvas.IsAlive() && _canvas!.GameObject.ActiveSelf;
    public string HeaderText => _header?.Text ?? "";
    public string ContentText => _content?.Text ?? "";

    public Button? TosButton { get; private set; }
    public Button? PrivacyButton { get; private set; }
    public Button? OkButton { get; private set; }

    /// <summary>
    /// The labels are filled on each call because Build creates them empty; the canvas is activated
    /// last, when the new texts are in place.
    /// </summary>
    public void Show(string header, string content, string tos, string pp, string ok)
    {
        // A canvas destroyed since the last call is built anew here, which also replaces the
        // labels and buttons, so callers should not hold on to an old Button.
        if (!_canvas.IsAlive()) Build();
        _header!.Text = header;
        _content!.Text = content;
        _tos!.Text = tos;
        _pp!.Text = pp;
        _ok!.Text = ok;
        _canvas!.GameObject.SetActive(true);
    }

    public void Destroy()
    {
        if (_canvas.IsAlive()) GameObject.Destroy(_canvas!.GameObject);
    }

    /// <summary>
    /// The dialog's world is made current during construction and the earlier one is restored in
    /// the finally block, even if building throws. If no world was current before, this one stays
    /// current.
    /// </summary>
    void Build()
    {
        var previous = World.CurrentOrNull;
        _world.MakeCurrent();
        try
        {
            using (_world.BeginConstruction())
            {
                _canvas = UiObject.CreateCanvas(ObjectName, sortingOrder: 1000, referenceResolution: new Vector2(540, 960));
                GameObject.DontDestroyOnLoad(_canvas.GameObject);
                var dim = UiObject.CreateImage("Dim", _canvas.Transform, new Color(0f, 0f, 0f, 0.6f));
                dim.GameObject.GetRectTransform().Place(AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
                var card = UiObject.CreateImage("Card", _canvas.Transform, new Color(0.97f, 0.97f, 0.99f));
                card.GameObject.GetRectTransform().Place(AnchorPreset.Center, Vector2.Zero, new Vector2(460, 560));
                _header = UiObject.CreateLabel("Header", card.Transform, "", 34f, new Color(0.1f, 0.1f, 0.15f));
                _header.Bold = true;
                _header.GameObject.GetRectTransform().Place(AnchorPreset.Top, new Vector2(0, -30), new Vector2(420, 60));
                _content = UiObject.CreateLabel("Content", card.Transform, "", 22f, new Color(0.2f, 0.2f, 0.25f));
                _content.Alignment = TextAlignment.TopLeft;
                _content.GameObject.GetRectTransform().Place(AnchorPreset.Center, new Vector2(0, 40), new Vector2(420, 260));
                // Terms and Privacy are 200 wide with centres 210 apart, leaving a gap of 10;
                // together they span 410, the width of Ok below them.
                TosButton = MakeButton(card.Transform, "Terms", new Vector2(-105, 110), new Vector2(200, 56), "tos", out _tos);
                PrivacyButton = MakeButton(card.Transform, "Privacy", new Vector2(105, 110), new Vector2(200, 56), "pp", out _pp);
                OkButton = MakeButton(card.Transform, "Ok", new Vector2(0, 40), new Vector2(410, 60), "ok", out _ok);
                // Keys and a gamepad can answer it too; the focus starts on Ok.
                _canvas.GameObject.AddComponent<FocusScope>().firstSelected = OkButton;
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// The captured answer string is what the callback receives, so it is independent of the
    /// object's name and of the visible label.
    /// </summary>
    Button MakeButton(Transform parent, string name, Vector2 position, Vector2 size, string answer, out Label label)
    {
        var button = UiObject.CreateButton(name, parent, () => Answer(answer), new Color(0.25f, 0.45f, 0.85f));
        button.GameObject.GetRectTransform().Place(AnchorPreset.Bottom, position, size);
        label = UiObject.CreateLabel("Label", button.Transform, "", 24f, Color.White);
        label.GameObject.GetRectTransform().Place(AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// Hides first, so the callback already sees IsShown as false and may call Show again without
    /// the new dialog being hidden afterwards.
    /// </summary>
    void Answer(string answer)
    {
        if (_canvas.IsAlive()) _canvas!.GameObject.SetActive(false);
        _answer(answer);
    }
}
