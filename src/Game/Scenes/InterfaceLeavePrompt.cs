using Ark.Roost.UI.Art;
using Ark.Roost.UI;
using Ark.Roost.UI.Layout;
using Engine;

namespace Game.Scenes;

/// <summary>The question asked before a level in play is left: Stay, or Restart (or Leave, for the level grid).</summary>
static class InterfaceLeavePrompt
{
    static readonly Vector2 CardSize = new(420, 300);
    static readonly Vector2 ButtonSize = new(172, 84);

    public static LeaveLevelPrompt Build(Transform panel)
    {
        var root = UiKit.Box(LeaveLevelPrompt.PanelName, panel).Stretch();
        var content = UiKit.Box("Content", root).Stretch();
        UiKit.Backdrop("Backdrop", content);
        var fit = UiKit.Box("Fit", content).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = CardSize + new Vector2(0, 40);
        var card = UiKit.Card("Card", fit, CardSize);
        var pop = content.GameObject.AddComponent<PopIn>();
        pop.card = card;

        var title = UiKit.Text("Title", card, "Leave this level?", 40, UiPalette.Ink);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -48), new Vector2(380, 52));
        var text = UiKit.Text("Text", card, "", 26, UiPalette.InkSoft, bold: false);
        text.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -110), new Vector2(380, 36));

        var stay = UiKit.TextButton("StayButton", card, "Stay", UiPalette.Green, UiPalette.GreenDark, ButtonSize);
        stay.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(-98, 34), ButtonSize);
        var restart = UiKit.TextButton("RestartButton", card, "Restart", UiPalette.Orange, UiPalette.OrangeDark, ButtonSize, 34);
        restart.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(98, 34), ButtonSize);
        var leave = UiKit.TextButton("LeaveButton", card, "Leave", UiPalette.Orange, UiPalette.OrangeDark, ButtonSize);
        leave.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(98, 34), ButtonSize);

        var prompt = root.GameObject.AddComponent<LeaveLevelPrompt>();
        // The card and its backdrop show and hide together; the holder stays on so the prompt can be asked.
        prompt.panel = content.GameObject;
        prompt.title = title;
        prompt.text = text;
        prompt.stayButton = stay;
        prompt.restartButton = restart;
        prompt.levelsButton = leave;
        restart.GameObject.AddComponent<RestartScene>();
        // Keys: Stay is where the focus starts and what backing out presses.
        InterfaceKeys.Scope(content.GameObject, stay, stay);
        return prompt;
    }
}
