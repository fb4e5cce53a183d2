/*
 * Builds a full canvas with a card, a text and a retry button in code, and ties the button to the
 * client. Create makes the objects once, Show and Hide then only switch the same game object on
 * and off, and a press hides the card before telling the client to retry.
 */
using Engine;

namespace WispSDK;

/// <summary>The "no connection" card with a retry button, shown while the network check waits.</summary>
public sealed class NetworkOfflinePrompt : Component
{
    public const string ObjectName = "NetworkOfflinePrompt";
    public Button? targetButton;
    Wisp? _wisp;

    internal static NetworkOfflinePrompt Create(Wisp wisp)
    {
        NetworkOfflinePrompt prompt;
        // The button and client are assigned inside this construction scope because Awake reads
        // targetButton. Were Awake to run before the assignment, its null check would skip the
        // listener and the button would do nothing.
        using (wisp.World.BeginConstruction())
        {
            var canvas = UiObject.CreateCanvas(ObjectName, sortingOrder: 999, referenceResolution: new Vector2(540, 960));
            canvas.Transform.SetParent(wisp.Transform, false);
            var card = UiObject.CreateImage("Card", canvas.Transform, new Color(0.97f, 0.97f, 0.99f));
            card.GameObject.GetRectTransform().Place(AnchorPreset.Center, Vector2.Zero, new Vector2(420, 240));
            var text = UiObject.CreateLabel("Text", card.Transform, "No internet connection", 28f, new Color(0.1f, 0.1f, 0.15f));
            text.GameObject.GetRectTransform().Place(AnchorPreset.Top, new Vector2(0, -30), new Vector2(380, 80));
            var button = UiObject.CreateButton("Retry", card.Transform, null, new Color(0.25f, 0.45f, 0.85f));
            button.GameObject.GetRectTransform().Place(AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(240, 64));
            var label = UiObject.CreateLabel("Label", button.Transform, "Retry", 26f, Color.White);
            label.GameObject.GetRectTransform().Place(AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
            prompt = canvas.GameObject.AddComponent<NetworkOfflinePrompt>();
            prompt.targetButton = button;
            prompt._wisp = wisp;
        }
        return prompt;
    }

    protected override void Awake() => targetButton?.OnClick.AddListener(OnRetry);

    void OnRetry()
    {
        // Hiding comes first so that a callback which shows the prompt again, because the retry
        // failed at once, is not undone by this line.
        Hide();
        _wisp?.UserCallbackAction("RETRY_CONNECTION");
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
}
