using Ark.Roost.Singletons;
using Ark.Roost.UI;
using Ark.Roost.UI.Layout;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.UI;

namespace Game.Boosters;

/// <summary>What the introduction says about one booster, and how its button looks.</summary>
public sealed record BoosterIntro(Type Booster, string Name, string Text, Sprite Icon, Color Face)
{
    public string Title { get; } = Name + " unlocked!";
    /// <summary>Where it is remembered that this booster was introduced.</summary>
    public string StoredKey { get; } = BoosterIntroduction.StoredKeyPrefix + Name;
}

/// <summary>
/// On the level a booster unlocks at, as the level banner folds away, a card says what the new booster does and
/// that its first use is free. "Got it" closes it and starts the level (as the start tap does); each booster's
/// card is shown once ever, remembered under "BoosterIntroduced_" and the booster's name. Two boosters that
/// unlock on one level are introduced one after the other.
/// </summary>
public sealed class BoosterIntroduction : Component
{
    public const string PanelName = "BoosterIntroduction";
    public const string StoredKeyPrefix = "BoosterIntroduced_";

    /// <summary>The backdrop and card, shown while a booster is being introduced.</summary>
    public GameObject? panel;
    public Label? title;
    public HintBox? text;
    public Image? face;
    public Image? icon;
    public Button? okButton;
    public List<BoosterIntro> intros = new();

    readonly Queue<BoosterIntro> _due = new();

    /// <summary>The booster being introduced now, or none.</summary>
    public BoosterIntro? Showing { get; private set; }
    public bool IsShowing => panel != null && panel.ActiveSelf;

    public static string StoredKey(string name) => StoredKeyPrefix + name;

    /// <summary>Whether the booster of that name has had its introduction.</summary>
    public static bool WasIntroduced(string name) => StoredValue.Int(StoredKey(name), 0) == 1;

    protected override void Awake()
    {
        okButton?.OnClick.AddListener(GotIt);
        panel?.SetActive(false);
    }

    float _started;

    protected override void Start()
    {
        _started = World.Clock.Time;
        Look();
    }

    protected override void Update()
    {
        if (Showing != null || _due.Count == 0) return;
        // As the level banner folds away: its words come first, and the stack takes no move yet, so the card
        // never comes in the middle of one.
        if (World.Clock.Time - _started < LevelStartUI.HoldUntil) return;
        Show(_due.Dequeue());
    }

    // The boosters that unlock on this very level and have not been introduced yet.
    void Look()
    {
        var boosters = SceneObject<BoosterManager>.In(World)?.boosters;
        if (boosters == null) return;
        int level = PlayerPrefKeys.CurrentLevel;
        foreach (var booster in boosters)
        {
            if (!booster.IsAlive() || booster.minEnableLevelCount != level) continue;
            var intro = intros.Find(i => i.Booster == booster.GetType());
            if (intro == null || WasIntroduced(intro.Name)) continue;
            _due.Enqueue(intro);
            // Its words are broken for the card while the level starts, not when the card shows.
            text?.Prepare(intro.Text);
        }
    }

    void Show(BoosterIntro intro)
    {
        Showing = intro;
        if (title != null) title.Text = intro.Title;
        text?.SetText(intro.Text);
        if (face != null) face.Color = intro.Face;
        if (icon != null) icon.Sprite = intro.Icon;
        panel?.SetActive(true);
    }

    /// <summary>The card's button: remembered, closed, and the level starts.</summary>
    public void GotIt()
    {
        if (Showing == null) return;
        PlayerPrefs.SetInt(Showing.StoredKey, 1);
        Showing = null;
        panel?.SetActive(false);
        if (_due.Count > 0) return;
        var inGame = World.FindFirst<InGameUI>();
        if (inGame != null && !inGame.isStarted) inGame.TapToStart();
    }
}
