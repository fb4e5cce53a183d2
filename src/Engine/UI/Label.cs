namespace Engine;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Measures a text at a font size: the width of its widest line and the height of all its lines.</summary>
public delegate Vector2 TextMeasurer(string text, float fontSize, bool bold);

/// <summary>
/// A text label drawn in the element's rectangle. The renderer measures and draws it; the engine
/// measures through <see cref="UiSystem.TextMeasurer"/> (an estimate when headless) so that layout
/// and automatic sizing behave the same in tests.
/// </summary>
public sealed class Label : Graphic
{
    // Text set from characters stays in _chars until it is read as a string, so a counter that
    // changes every frame allocates only when something draws it.
    string? _text = "";
    char[] _chars = [];
    int _length;
    float _fontSize = 36f;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>The text shown, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(FontSize), value, "A font size must be a positive number.");
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }

    /// <summary>When set, the glyphs are outlined in this colour, <see cref="OutlineWidth"/> pixels wide.</summary>
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>When set, a copy of the text in this colour is drawn behind, offset by <see cref="ShadowOffset"/>.</summary>
    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Shrink (or grow) the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> to fit the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float FontSizeMin { get; set; } = 10f;
    public float FontSizeMax { get; set; } = 72f;

    /// <summary>The text's size at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize => Measure(_fontSize);

    /// <summary>The text's size at a given font size.</summary>
    public Vector2 Measure(float fontSize) => MeasurerOf(World)(Text, fontSize, Bold);

    /// <summary>The font size to draw at: <see cref="FontSize"/>, or the automatic size that fits the rectangle.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!AutoSize) return _fontSize;
            float max = MathF.Max(FontSizeMax, FontSizeMin), min = MathF.Min(FontSizeMax, FontSizeMin);
            var m = Measure(max);
            var r = Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
            float k = 1f;
            // Text grows linearly with its font size, so one measurement gives the fitting size.
            if (m.X > 0) k = MathF.Min(k, r.X / m.X);
            if (m.Y > 0) k = MathF.Min(k, r.Y / m.Y);
            return Mathf.Clamp(max * k, min, max);
        }
    }

    static TextMeasurer MeasurerOf(World world) => world.Ui.TextMeasurer;

    /// <summary>A renderer-free estimate: every glyph about half an em wide, lines one em tall with a fifth between.</summary>
    public static Vector2 EstimateSize(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, widest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (ch == '\r') continue;
            current++;
            if (current > widest) widest = current;
        }
        float glyph = fontSize * (bold ? 0.6f : 0.55f);
        return new Vector2(widest * glyph, lines * fontSize + (lines - 1) * fontSize * 0.2f);
    }
}
