using Ark.Roost.UI.Layout;
using Engine;

namespace Ark.Roost.UI.Art;

/// <summary>The interface's colours: light cards on a dim backdrop, a warm accent, and clear state colours.</summary>
public static class UiPalette
{
    public static readonly Color Ink = new(0.18f, 0.2f, 0.3f);
    public static readonly Color InkSoft = new(0.42f, 0.45f, 0.55f);
    public static readonly Color Card = new(0.99f, 0.98f, 0.96f);
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.62f);
    public static readonly Color Chip = new(0.08f, 0.1f, 0.2f, 0.6f);
    public static readonly Color Night = new(0.16f, 0.2f, 0.36f);
    public static readonly Color NightDeep = new(0.11f, 0.14f, 0.27f);
    public static readonly Color Green = new(0.33f, 0.76f, 0.38f);
    public static readonly Color GreenDark = new(0.2f, 0.55f, 0.26f);
    public static readonly Color Orange = new(1f, 0.6f, 0.22f);
    public static readonly Color OrangeDark = new(0.8f, 0.42f, 0.1f);
    public static readonly Color Red = new(0.93f, 0.33f, 0.3f);
    public static readonly Color RedDark = new(0.7f, 0.2f, 0.18f);
    public static readonly Color Blue = new(0.27f, 0.55f, 0.95f);
    public static readonly Color BlueDark = new(0.16f, 0.36f, 0.72f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Slate = new(0.45f, 0.5f, 0.62f);
    public static readonly Color Track = new(0.82f, 0.84f, 0.88f);
    public static readonly Color TextShadow = new(0, 0, 0, 0.35f);
}

/// <summary>Builds the interface's recurring pieces: cards with shadows, chunky buttons, icons and labels.</summary>
public static class UiKit
{
    public const int CardRadius = 36;
    public const int ButtonRadius = 30;

    public static RectTransform Rect(this GameObject go) => go.GetRectTransform();

    /// <summary>An empty element (a holder or layout box).</summary>
    public static RectTransform Box(string name, Transform parent) => UiObject.Create(name, parent).GetRectTransform();

    /// <summary>A full-size dimming layer that also stops presses reaching what is behind it.</summary>
    public static Image Backdrop(string name, Transform parent, Color? color = null)
    {
        var image = UiObject.CreateImage(name, parent, color ?? UiPalette.Backdrop);
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A rounded image, sliced so its corners keep their radius.</summary>
    public static Image Rounded(string name, Transform parent, Color color, int radius)
    {
        var image = UiObject.CreateImage(name, parent, color, UiArt.Rounded(radius));
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// A card: a holder with a soft shadow and a rounded body under it; put the card's contents
    /// in the returned holder, after the body.
    /// </summary>
    /// <summary>
    /// A card in a box over its parent that shrinks it to fit a small window; room is what stands out
    /// past the card (a badge, corner buttons).
    /// </summary>
    public static RectTransform FittedCard(string name, Transform parent, Vector2 size, Vector2 room)
    {
        var fit = Box("Fit", parent).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = size + room;
        return Card(name, fit, size);
    }

    /// <summary>
    /// A question's card over a backdrop, popping in each time it shows. The holder stays on so the
    /// question can be asked; the content (card and backdrop) is what shows and hides.
    /// </summary>
    public static (RectTransform Holder, RectTransform Content, RectTransform Card) Modal(string name, Transform panel, Vector2 size)
    {
        var holder = Box(name, panel).Stretch();
        var content = Box("Content", holder).Stretch();
        Backdrop("Backdrop", content);
        var card = FittedCard("Card", content, size, new Vector2(0, 40));
        content.GameObject.AddComponent<PopIn>().card = card;
        return (holder, content, card);
    }

    public static RectTransform Card(string name, Transform parent, Vector2 size, Color? color = null, int radius = CardRadius)
    {
        var card = Box(name, parent).Center(size);
        var shadow = UiObject.CreateImage("Shadow", card, new Color(1, 1, 1, 0.55f), UiArt.Shadow(radius, 16));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(-16, -24, -16, -10);
        var body = Rounded("Body", card, color ?? UiPalette.Card, radius);
        body.RectTransform.Stretch();
        return card;
    }

    /// <summary>A label with a soft drop shadow, filling its parent unless placed.</summary>
    public static Label Text(string name, Transform parent, string text, float size, Color color, bool bold = true, bool shadow = false)
    {
        var label = UiObject.CreateLabel(name, parent, text, size, color);
        label.Bold = bold;
        label.RaycastTarget = false;
        if (shadow) label.ShadowColor = UiPalette.TextShadow;
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>
    /// A chunky button: a darker lip under a coloured face that carries the caption. The lip is
    /// the button's object; the face takes the press tint.
    /// </summary>
    public static Button TextButton(string name, Transform parent, string caption, Color face, Color lip, Vector2 size, float fontSize = 38)
    {
        var lipImage = Rounded(name, parent, lip, ButtonRadius);
        lipImage.RectTransform.Center(size);
        var button = lipImage.GameObject.AddComponent<Button>();
        var faceImage = Rounded("Face", lipImage.Transform, face, ButtonRadius);
        faceImage.RectTransform.Stretch(0, 7, 0, 0);
        button.TargetGraphic = faceImage;
        var label = Text("Text", faceImage.Transform, caption, fontSize, Color.White, shadow: true);
        label.RectTransform.Stretch(12, 4, 12, 0);
        return button;
    }

    /// <summary>A round button with a white icon on a coloured disc.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Color disc, float size, float iconScale = 0.56f)
    {
        var discImage = UiObject.CreateImage(name, parent, disc, UiArt.Circle);
        discImage.RectTransform.Center(new Vector2(size, size));
        var button = discImage.GameObject.AddComponent<Button>();
        button.TargetGraphic = discImage;
        Icon("Icon", discImage.Transform, icon, Color.White, size * iconScale);
        return button;
    }

    /// <summary>An icon image, centred, that the pointer passes through.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Color color, float size)
    {
        var image = UiObject.CreateImage(name, parent, color, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Center(new Vector2(size, size));
        return image;
    }

    /// <summary>A dark translucent pill for the top bar's read-outs.</summary>
    public static Image Chip(string name, Transform parent, Vector2 size)
    {
        var chip = Rounded(name, parent, UiPalette.Chip, (int)(size.Y * 0.5f));
        chip.RectTransform.SetSize(size);
        return chip;
    }
}
