using Engine;

namespace Ark.Roost.UI.Layout;

/// <summary>
/// A hint's words (and an optional icon) that arrange themselves for the box they are given: on a wide box the
/// icon leads a single line; on a narrow one the icon stands on top and the words break into lines that fit.
/// The words are set through <see cref="SetText"/>, so they are broken again whenever the box changes.
/// </summary>
public sealed class HintBox : Component
{
    /// <summary>Boxes narrower than this stack the icon over the words.</summary>
    public const float NarrowBelow = 320f;

    public Label label = null!;
    public RectTransform? icon;
    public float iconSize = 36f;
    public float padding = 22f;

    string _text = "";
    Vector2 _laidFor = new(-1, -1);
    // Words already broken for the box's size, so showing them again (or as prepared) makes nothing new.
    readonly Dictionary<string, string> _broken = new(StringComparer.Ordinal);
    Vector2 _brokenFor = new(-1, -1);

    /// <summary>The words as set, before any line breaks.</summary>
    public string Text => _text;

    public void SetText(string text)
    {
        text ??= "";
        if (text == _text && _laidFor.X >= 0) return;
        _text = text;
        _laidFor = new(-1, -1);
        Arrange();
    }

    /// <summary>Breaks <paramref name="text"/> for the box now, so that showing it later costs nothing.</summary>
    public void Prepare(string text)
    {
        if (Transform is RectTransform box && box.Size.X > 0) Broken(text ?? "", box.Size);
    }

    protected override void Start()
    {
        if (_text.Length == 0) _text = label.Text.Replace('\n', ' ');
        Arrange();
    }

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (Transform is not RectTransform box) return;
        var size = box.Size;
        if (size == _laidFor || size.X <= 0) return;
        _laidFor = size;
        bool narrow = size.X < NarrowBelow;
        var labelRect = label.RectTransform;
        float lead = icon != null && !narrow ? padding + iconSize + 14 : padding;
        if (icon != null)
        {
            icon.SetLayout(narrow ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f), narrow ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f),
                new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize));
            icon.AnchoredPosition = narrow ? new Vector2(0, -padding / 2 - iconSize / 2) : new Vector2(padding + iconSize / 2, 0);
        }
        float top = icon != null && narrow ? padding / 2 + iconSize + 4 : 0;
        labelRect.Stretch(lead, 0, padding, top);
        var broken = Broken(_text, size);
        if (label.Text != broken) label.Text = broken;
    }

    string Broken(string text, Vector2 size)
    {
        if (size != _brokenFor)
        {
            _broken.Clear();
            _brokenFor = size;
        }
        if (_broken.TryGetValue(text, out var known)) return known;
        bool narrow = size.X < NarrowBelow;
        float lead = icon != null && !narrow ? padding + iconSize + 14 : padding;
        float top = icon != null && narrow ? padding / 2 + iconSize + 4 : 0;
        var result = Fit(text, MathF.Max(1, size.X - lead - padding), MathF.Max(1, size.Y - top), label, World.Ui.TextMeasurer);
        _broken[text] = result;
        return result;
    }

    // The words at the largest size that fits the box, broken into as few lines as that size needs; a label that
    // sizes itself is tried from its largest size down, one line kept as long as a size not much smaller fits it.
    static string Fit(string text, float width, float height, Label label, TextMeasurer measure)
    {
        if (!label.AutoSize) return Break(text, width, label.FontSize, label.Bold, measure);
        float max = label.FontSizeMax, min = MathF.Min(label.FontSizeMin, max);
        if (measure(text, max * 0.8f, label.Bold).X <= width) return text;
        for (float f = max; f > min; f -= 2)
        {
            var lines = Break(text, width, f, label.Bold, measure);
            if (measure(lines, f, label.Bold).Y <= height) return lines;
        }
        return Break(text, width, min, label.Bold, measure);
    }

    /// <summary>
    /// The words broken into lines no wider than <paramref name="width"/> at <paramref name="fontSize"/>, each line
    /// taking as many words as fit; a single word wider than that stays whole (the label then shrinks it).
    /// </summary>
    public static string Break(string text, float width, float fontSize, bool bold, TextMeasurer measure)
    {
        if (measure(text, fontSize, bold).X <= width) return text;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(longer, fontSize, bold).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }
}
