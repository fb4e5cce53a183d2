using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>
/// A hidden gesture for creative builds: holding the pointer on this element for 3 s returns to
/// the level-select scene without the loading screen. Letting go earlier starts the count afresh.
/// </summary>
public class CreativeToggle : Component
{
    public const float HoldSeconds = 3f;

    /// <summary>Groups the scene ties to the gesture; set by whoever builds it.</summary>
    public CanvasGroup[] canvasGroups = [];
    public bool isDown;
    public float elapsedTime;

    protected override void Start()
    {
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ =>
        {
            isDown = true;
            Log.Info("Down", this);
        });
        trigger.Add(EventTriggerType.PointerUp, _ =>
        {
            isDown = false;
            Log.Info("Up", this);
        });
    }

    protected override void Update()
    {
        if (isDown)
        {
            // Real time: a tester's hold lasts as long at any game speed.
            elapsedTime += World.Clock.UnscaledDeltaTime;
            if (elapsedTime >= HoldSeconds)
            {
                GameManager.Instance?.LoadLevelSelectScene(false);
                isDown = false;
            }
        }
        if (!isDown) elapsedTime = 0;
    }
}

/// <summary>The panel holding the creative gesture; it stays through scene loads.</summary>
public class CreativePanel : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
