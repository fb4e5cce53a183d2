using Ark.Roost.Settings;
using Engine;

namespace Ark.Roost.UI.LoadingScene;

/// <summary>The splash screen shown while the app boots: the game's icon and name, and a "LOADING" label whose dots cycle every half second of game time.</summary>
public class SplashLoadingScreen : Component
{
    public const float StepSeconds = 0.5f;

    public Image? gameIconAnimation;
    public Label? productNameText;
    public Label? loadingText;
    public string[] loadingTextArray = ["LOADING.", "LOADING..", "LOADING...", "LOADING"];
    public int currentIndex;

    float _elapsed;

    protected override void Awake()
    {
        currentIndex = 0;
        Show();
    }

    protected override void Update()
    {
        if (loadingTextArray.Length == 0) return;
        _elapsed += World.Clock.DeltaTime;
        while (_elapsed >= StepSeconds)
        {
            _elapsed -= StepSeconds;
            currentIndex = (currentIndex + 1) % loadingTextArray.Length;
            Show();
        }
    }

    /// <summary>The icon and the product name (in capitals) of the game's configuration.</summary>
    public void Setup(GameConfigsSO? configs)
    {
        if (configs == null) return;
        if (gameIconAnimation != null && configs.icon != null) gameIconAnimation.Sprite = new Sprite(configs.icon);
        if (productNameText != null && configs.productName != null) productNameText.Text = configs.productName.ToUpperInvariant();
    }

    void Show()
    {
        if (loadingText != null && loadingTextArray.Length > 0) loadingText.Text = loadingTextArray[currentIndex];
    }
}
