using Ark.Roost.UI.Art;
using Ark.Roost.UI.Effects;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The interface effects that live for the whole run, over every scene: the tap ripples (shown only while no
/// level is being played) and the toasts. Nothing on it takes a tap, so it never stands between a press and
/// what is under it.
/// </summary>
public static class EffectsOverlay
{
    public const string CanvasName = "EffectsCanvas";
    public const int SortingOrder = 500;
    public const int ToastHolders = 3;

    public static Canvas Build()
    {
        // Settings go in before anything wakes, as in a scene file.
        using var scope = World.Current.BeginConstruction();
        var canvas = UiObject.CreateCanvas(CanvasName, SortingOrder, InterfaceBuilder.ReferenceResolution, 0.5f);
        GameObject.DontDestroyOnLoad(canvas.GameObject);

        var taps = UiKit.Box("TapFeedback", canvas.Transform).Stretch();
        var controller = taps.GameObject.AddComponent<TapFeedbackController>();
        controller.animationTime = 0.45f;
        controller.size = 150;
        controller.particleColor = new Color32(240, 148, 87, 230);

        var messages = UiKit.Box("Messages", canvas.Transform).Stretch();
        var sender = messages.GameObject.AddComponent<MessageSender>();
        sender.scaleUpDuration = 0.3f;
        sender.alphaDuration = 0.3f;
        sender.waitTime = 1.2f;
        sender.animationCurve = new AnimationCurve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(1, 1, 0, 0)); // quick, soft landing
        for (int i = 0; i < ToastHolders; i++)
        {
            var chip = UiKit.Chip($"Toast{i}", messages, new Vector2(LevelScreenLayout.ToastWidth, 76));
            chip.Color = UiPalette.NightDeep; // opaque: a notice may come up over a hint
            chip.RaycastTarget = false;
            var text = UiKit.Text("Text", chip.RectTransform, "", 30, Color.White, shadow: true);
            text.RectTransform.Stretch(20, 0, 20, 0);
            chip.GameObject.SetActive(false);
            sender.messageHolders.Add(chip.RectTransform);
        }
        return canvas;
    }
}
