using Ark.Roost.UI.Art;
using Ark.Roost.UI;
using Ark.Roost.UI.Prompts;
using Engine;
using Game.Controls;

namespace Game.Scenes;

/// <summary>
/// Keys and a gamepad on a scene's panels: the focus scopes of the level's panels (each with the button backing
/// out presses and the one the focus starts on), the controller that routes the keys and the focus ring's canvas.
/// </summary>
public static class InterfaceKeys
{
    public const string RingCanvasName = "FocusRingCanvas";
    /// <summary>Over everything, the consent dialog and the debug build's overlay included: it only ever circles the focused button.</summary>
    public const int RingSortingOrder = 5000;
    static readonly Color EdgeColor = new(0.08f, 0.1f, 0.2f, 0.45f);

    /// <summary>The level's panels: settings, upgrades, the offer's prompt and the end panels.</summary>
    public static void Build(LevelInterface ui)
    {
        var settings = ui.SettingsUI;
        Scope(settings.GameObject, settings.closeButton, settings.vibrationSwitch?.toggleButton);

        if (ui.Upgrades is { } upgrades)
        {
            var firstBuy = upgrades.Transform.FindDeep("BuyButton")?.GameObject.GetComponent<Button>();
            Scope(upgrades.GameObject, upgrades.closeButton, firstBuy);
        }

        foreach (var prompt in ui.InGameUI.GameObject.GetComponentsInChildren<RewardedOfferBasePrompt>(true))
            Scope(prompt.GameObject, prompt.refuseButton, prompt.acceptButton);

        // The end panels have nothing to back out to; their first button (Continue, Retry) takes the focus.
        foreach (var name in new[] { InGameUI.SuccessPanelName, InGameUI.FailPanelName })
            if (ui.InGameUI.Transform.FindDeep(name) is { } panel) Scope(panel.GameObject, null, null);

        BuildController();
    }

    public static FocusScope Scope(GameObject panel, Button? cancel, Button? first)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.cancelButton = cancel;
        scope.firstSelected = first;
        return scope;
    }

    /// <summary>The controller and the ring, in the scene being built.</summary>
    public static MenuKeyController BuildController()
    {
        var canvas = UiObject.CreateCanvas(RingCanvasName, RingSortingOrder, InterfaceBuilder.ReferenceResolution, 0.5f);
        var ring = canvas.GameObject.AddComponent<FocusRing>();
        ring.canvas = canvas;
        ring.edge = RingImage("Edge", canvas.Transform, EdgeColor);
        ring.ring = RingImage("Ring", canvas.Transform, UiPalette.Gold);
        return canvas.GameObject.AddComponent<MenuKeyController>();
    }

    static Image RingImage(string name, Transform parent, Color color)
    {
        var image = UiKit.Rounded(name, parent, color, FocusRing.Thickness);
        image.Sprite = UiArt.Outline(UiKit.ButtonRadius + 8, FocusRing.Thickness);
        image.RaycastTarget = false;
        image.RectTransform.Center(new Vector2(100, 100));
        image.GameObject.SetActive(false);
        return image;
    }
}
