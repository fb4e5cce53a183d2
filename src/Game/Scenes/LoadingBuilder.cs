/*
 * Builds the loading screen's object tree in code and returns the component that runs it. Build
 * stacks a backdrop, the game's name and a card on one canvas, then wires from the inside out: the
 * fill image goes to a FillBar on the track, and that bar to the LoadingScreen on the canvas,
 * which the caller gets back.
 */
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI.LoadingScene;
using Ark.Roost.UI;
using Engine;

namespace Game.Scenes;

/// <summary>The "Loading" scene: the game's name and a card with a bar that follows the scene load.</summary>
public static class LoadingBuilder
{
    public const string SceneName = "Loading";

    public static LoadingScreen Build(Scene scene)
    {
        _ = scene;
        // Held until the method returns, so the bar's fields and progressBar are all assigned
        // while construction is still open.
        using var construction = World.Current.BeginConstruction();
        // Sorting order 100 draws this above the level select canvas at 0 and below the testers'
        // creative canvas at 450.
        var canvas = UiObject.CreateCanvas("LoadingCanvas", 100, InterfaceBuilder.ReferenceResolution, 0.5f);
        var root = canvas.Transform;
        UiKit.Backdrop("Background", root, UiPalette.Night);

        var name = UiKit.Text("GameName", root, "Deckhold", 72, Color.White, shadow: true);
        name.OutlineColor = UiPalette.NightDeep;
        name.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 150), new Vector2(480, 100));

        var card = UiKit.Card("LoadingPanel", root, new Vector2(380, 170));
        card.AnchoredPosition = new Vector2(0, -40);
        var text = UiKit.Text("LoadingText", card, "Loading…", 36, UiPalette.Ink);
        text.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -24), new Vector2(320, 50));
        text.GameObject.AddComponent<PulseScale>();

        var track = UiKit.Rounded("ProgressTrack", card, UiPalette.Track, 18);
        track.RaycastTarget = false;
        track.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 34), new Vector2(300, 36));
        var fill = UiObject.CreateImage("ProgressFill", track.Transform, Color.White);
        fill.RaycastTarget = false;
        // Filled lets the bar reveal part of the image from the left without resizing it; the
        // method and origin below only count in this mode.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // Insets of 8 leave a 284 by 20 fill inside the 300 by 36 track.
        fill.RectTransform.Stretch(8, 8, 8, 8);

        var barObject = track.GameObject;
        var bar = barObject.AddComponent<FillBar>();
        bar.fillImage = fill;
        bar.startColor = UiPalette.Blue;
        bar.endColor = UiPalette.Green;
        // Colour for renderers that draw the plain colour instead of the corner gradient.
        fill.Color = UiPalette.Green;

        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        screen.progressBar = bar;
        return screen;
    }
}
