using Ark.Roost.Audio;
using Ark.Roost.Pools;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Incremental;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI;
using Engine;
using Game.Controls;
using Game.Boosters;
using Game.Puzzle.Level;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>What the interface half of a level scene is made of, for the scene's other half and for tests.</summary>
public sealed record LevelInterface(
    Canvas Canvas,
    UIManager UIManager,
    InGameUI InGameUI,
    CurrencyUI CurrencyUI,
    SettingsUI SettingsUI,
    MuteToggle MuteToggle)
{
    /// <summary>The upgrades panel, opened from the success panel.</summary>
    public IncrementalUI? Upgrades { get; init; }
    /// <summary>The card that introduces a booster on the level it unlocks at.</summary>
    public BoosterIntroduction? Intro { get; init; }
    /// <summary>The question asked before a level in play is restarted or left for the level grid.</summary>
    public LeaveLevelPrompt? LeavePrompt { get; init; }
}

/// <summary>
/// Builds the interface half of a level scene: a screen canvas laid out for a 540 × 960 portrait
/// screen (and anchored to follow any other), with the top bar (level, money, settings), the
/// tap-to-start overlay, the success and fail panels, the settings panel and the UIManager that
/// owns them. Components find their parts by the child names used here.
/// </summary>
public static class InterfaceBuilder
{
    public static readonly Vector2 ReferenceResolution = new(540, 960);
    public const int SortingOrder = 10;

    /// <summary>
    /// The painted sprites a level's interface uses, for the boot wait to paint ahead (the first
    /// level's build otherwise spends most of its time painting them). Radii are those of the
    /// panels, buttons and chips below.
    /// </summary>
    public static readonly IReadOnlyList<Func<Sprite>> LevelArt =
    [
        () => UiArt.Rounded(UiKit.CardRadius),
        () => UiArt.Shadow(UiKit.CardRadius, 16),
        () => UiArt.Rounded(UiKit.ButtonRadius),
        () => UiArt.Rounded(32),
        () => UiArt.Rounded(42),
        () => UiArt.Rounded(28),
        () => UiArt.Rounded(22),
        () => UiArt.Rounded(17),
        () => UiArt.Rounded(8),
        () => UiArt.Play,
        () => UiArt.Gear,
        () => UiArt.Circle,
        () => UiArt.Check,
        () => UiArt.Coin,
        () => UiArt.Cross,
        () => UiArt.SoundOn,
        () => UiArt.SoundOff,
        () => UiArt.Lock,
        () => UiArt.Up,
        () => UiArt.Plus,
        () => UiArt.Restart,
        () => UiArt.Outline(UiKit.ButtonRadius + 9, 7),
        () => UiArt.Grid,
        () => LevelSceneBoosterBar.HammerIcon,
        () => LevelSceneBoosterBar.ShuffleIcon,
        () => LevelSceneBoosterBar.SwapIcon,
        // The first level's hand: its first picture would otherwise wait for its painting.
        () => Game.Tutorials.TutorialHand.Sprite,
    ];

    /// <summary>Builds into the scene being built (call from a scene builder).</summary>
    public static LevelInterface Build(Scene scene)
    {
        _ = scene; // new root objects join the scene being built
        var world = World.Current;
        // Fields are set before anything wakes, also when called outside a scene load.
        using var construction = world.BeginConstruction();
        // The coin pool needs a pooler; the world half may already have made the scene's one.
        if (world.FindFirst<ObjectPooler>(true) == null) new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        // The clicks and the coin chime need sources; the world half has made them when it was built first.
        if (world.FindFirst<AudioPooler>(true) == null) new GameObject("AudioPooler").AddComponent<AudioPooler>();

        var canvas = UiObject.CreateCanvas("InterfaceCanvas", SortingOrder, ReferenceResolution, 0.5f);
        var inGame = BuildInGame(canvas.Transform);
        var currency = BuildCurrency(canvas.Transform);
        var (settings, mute) = InterfaceSettingsPanel.Build(canvas.Transform);

        var settingsButton = inGame.Transform.Find("UI_Top/SettingsButton")!.GameObject.GetComponent<Button>()!;
        settings.settingsButton = settingsButton;
        settingsButton.OnClick.AddListener(settings.HandleSettingsButtonClick);

        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.inGameUI = inGame;
        manager.currencyUI = currency;
        manager.settingsUI = settings;
        manager.focusablePanels.AddRange([inGame, currency, settings]);

        // Upgrades: opened between levels, from the success panel.
        var upgradesButton = inGame.Transform.FindDeep(InterfaceEndPanels.UpgradesButtonName)?.GameObject.GetComponent<Button>();
        var (upgrades, _) = InterfaceUpgradesPanel.Build(canvas.Transform, upgradesButton);

        // The ways out of the level, from the settings panel: each asks first while the level is in play.
        var leave = inGame.GetComponentInChildren<LeaveLevelPrompt>(true)!;
        foreach (var (name, exit) in new[] { (InterfaceSettingsPanel.RestartButtonName, LevelExit.Restart), (InterfaceSettingsPanel.LevelsButtonName, LevelExit.Levels) })
        {
            var button = settings.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;
            button.OnClick.AddListener(() =>
            {
                settings.HandleCloseButtonClick();
                leave.Ask(exit);
            });
        }

        // Every press on the interface clicks (the booster buttons sound their own).
        var clicks = canvas.GameObject;
        GameSounds.Fill(clicks.AddComponent<AudioPlayHelper>(), GameSounds.Click);
        clicks.AddComponent<InterfaceClickSound>();

        var ui = new LevelInterface(canvas, manager, inGame, currency, settings, mute)
        {
            Upgrades = upgrades,
            Intro = inGame.GetComponentInChildren<BoosterIntroduction>(true),
            LeavePrompt = leave,
        };
        InterfaceKeys.Build(ui);
        return ui;
    }

    static RectTransform Panel(string name, Transform parent, out Canvas canvas)
    {
        var rt = UiKit.Box(name, parent).Stretch();
        canvas = rt.GameObject.AddComponent<Canvas>();
        return rt;
    }

    // ---- the in-game panel ----

    static InGameUI BuildInGame(Transform root)
    {
        var panel = Panel("InGameUI", root, out _);
        var inGame = panel.GameObject.AddComponent<InGameUI>();
        inGame.levelEndCoin = CoreGameValues.LevelEndCoin;

        // The overlay sits under the top bar so the bar's buttons still answer before the first tap.
        BuildTapToStart(panel);
        BuildTopBar(panel);
        (inGame.successCoinText, inGame.rewardBreakdownText) = InterfaceEndPanels.BuildSuccess(panel);
        InterfaceEndPanels.BuildFail(panel);
        InterfaceOffers.Build(panel, inGame.successCoinText);
        // Over the level and its end panels: a new booster's card, and the question before leaving a level.
        InterfaceBoosterIntro.Build(panel);
        InterfaceLeavePrompt.Build(panel);
        return inGame;
    }

    static void BuildTapToStart(Transform panel)
    {
        var overlay = UiObject.CreateImage(InGameUI.TapToStartName, panel, Color.Clear);
        overlay.RectTransform.Stretch();
        overlay.GameObject.AddComponent<EventTrigger>();

        // Placed by the level's layout in the hint's place, clear of the board; until then where a phone has it.
        var size = new Vector2(ScreenPlan.WideHintWidth, ScreenPlan.HintHeight);
        var hint = UiKit.Box("TapHint", overlay.Transform).Place(AnchorPreset.Bottom, new Vector2(0, 200), size);
        hint.GameObject.AddComponent<PulseScale>();
        var chip = UiKit.Chip("HintBg", hint, size);
        chip.RaycastTarget = false;
        // Solid, in the colour it shows over the level.
        chip.Color = CoinPill;
        chip.RectTransform.Stretch();
        var icon = UiKit.Icon("HintIcon", chip.Transform, UiArt.Play, UiPalette.Gold, 36);
        var text = UiKit.Text("HintText", chip.Transform, InputHints.Start(InputKind.Unknown), 30, Color.White, shadow: true);
        text.AutoSize = true;
        text.FontSizeMin = 18;
        text.FontSizeMax = 30;
        var box = chip.GameObject.AddComponent<HintBox>();
        box.label = text;
        box.icon = icon.RectTransform;
        box.padding = 30;
        // The words name the input the player is using.
        chip.GameObject.AddComponent<InputHint>().Set(box, InputHints.Start);
    }

    static void BuildTopBar(Transform panel)
    {
        // The top row: settings and level on the left, money on the right (its own panel), the counter between on
        // a wide screen. The row takes presses, so a click on it never reaches the stack underneath.
        var top = UiKit.Box("UI_Top", panel).Stretch();
        var row = UiObject.CreateImage("Panel_BG", top, Color.Clear);
        row.RectTransform.Place(AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0, ScreenPlan.TopRowHeight));

        // Sized for the narrowest phones (a canvas 440 units wide); the layout shrinks it past that.
        var levelChip = UiKit.Chip("Level_BG", row.Transform, ScreenPlan.LevelPillSize);
        levelChip.RaycastTarget = false;
        levelChip.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, -28), ScreenPlan.LevelPillSize);
        var title = UiKit.Text("LevelTitleText", levelChip.Transform, "Level", 24, new Color(1, 1, 1, 0.8f), bold: false);
        title.Alignment = TextAlignment.Right;
        title.RectTransform.Stretch(8, 0, 72, 0);
        var value = UiKit.Text("LevelValueText", levelChip.Transform, "1", 40, Color.White, shadow: true);
        value.Alignment = TextAlignment.Left;
        value.AutoSize = true;
        value.FontSizeMin = 20;
        value.FontSizeMax = 40;
        value.RectTransform.Stretch(84, 0, 8, 0);

        var gear = UiKit.IconButton("SettingsButton", top, UiArt.Gear, UiPalette.Chip, ScreenPlan.GearSize.X, 0.62f);
        gear.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(ScreenPlan.Margin, -22), ScreenPlan.GearSize);
    }

    // ---- the money counter ----

    /// <summary>The top bar's see-through chip colour as it looks over the level's background, made solid.</summary>
    public static readonly Color CoinPill = Color.Lerp(LevelSceneWorld.Background, UiPalette.Chip with { A = 1 }, UiPalette.Chip.A);

    static CurrencyUI BuildCurrency(Transform root)
    {
        var panel = Panel("CurrencyUI", root, out _);
        var currency = panel.GameObject.AddComponent<CurrencyUI>();

        // The counter stays on top of the end panels' dimmed screen, where a see-through pill would
        // vanish and leave its coin floating: the pill is solid, in the colour it shows over the level,
        // with a faint rim that reads on either background.
        // The rim takes presses, so a click on the money never reaches the stack underneath.
        var rim = UiKit.Rounded("Coin_Rim", panel, new Color(1, 1, 1, 0.14f), 34);
        rim.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-12, -26), new Vector2(174, 68));
        var chip = UiKit.Chip(CurrencyUI.CoinBackgroundName, panel, new Vector2(170, 64));
        chip.RaycastTarget = false;
        chip.Color = CoinPill;
        chip.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-14, -28), new Vector2(170, 64));
        var icon = UiKit.Icon("CoinIcon", chip.Transform, UiArt.Coin, Color.White, 76);
        icon.RectTransform.Place(AnchorPreset.Left, new Vector2(-16, 0), new Vector2(76, 76));
        var money = UiKit.Text("MoneyText", chip.Transform, "0", 36, Color.White, shadow: true);
        money.Alignment = TextAlignment.Center;
        money.AutoSize = true;
        money.FontSizeMin = 18;
        money.FontSizeMax = 36;
        money.RectTransform.Stretch(62, 0, 12, 0);

        currency.target = icon.Transform;
        currency.chime = GameSounds.Fill(panel.GameObject.AddComponent<AudioPlayHelper>(), GameSounds.Coin);
        currency.moneyIconTemplate = MoneyIconTemplate;
        BuildCoinGroup(panel, icon.Transform);
        return currency;
    }

    /// <summary>One pooled coin icon, flown into or dropped out of the counter.</summary>
    public static readonly ObjectTemplate MoneyIconTemplate = new(CurrencyUI.MoneyIconPoolTag, _ =>
    {
        var image = UiObject.Create(CurrencyUI.MoneyIconPoolTag).AddComponent<Image>();
        image.Sprite = UiArt.Coin;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.RectTransform.SizeDelta = new Vector2(56, 56);
        return image.GameObject;
    });

    static void BuildCoinGroup(Transform panel, Transform target)
    {
        var groupRect = UiKit.Box("MoneyIconGroup", panel).Center(new Vector2(10, 10), new Vector2(0, 60));
        var group = groupRect.GameObject.AddComponent<MoneyIconGroup>();
        group.target = target;
        const int Coins = 8;
        for (int i = 0; i < Coins; i++)
        {
            float angle = i * MathF.PI * 2 / Coins;
            var coin = UiKit.Icon($"Coin {i + 1}", groupRect, UiArt.Coin, Color.White, 56);
            coin.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 80;
            coin.GameObject.AddComponent<MoneyIconAnimations>();
            coin.GameObject.SetActive(false);
        }
    }
}
