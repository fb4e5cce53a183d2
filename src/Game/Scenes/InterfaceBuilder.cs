using Ark.Roost.Audio;
using Ark.Roost.Pools;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Incremental;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI;
using Engine;
using Game.Puzzle.Level;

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
        // The level's coins, stored with the success, arrive as the shop opens, so the counter over its
        // prices shows what the player can spend.
        upgradesButton?.OnClick.AddListener(() =>
        {
            if (manager.isContinueOrFailed) currency.ShowMoneyAdded(inGame.levelEndCoin, false);
        });
        var ui = new LevelInterface(canvas, manager, inGame, currency, settings, mute) { Upgrades = upgrades };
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
        inGame.successCoinText = InterfaceEndPanels.BuildSuccess(panel);
        InterfaceEndPanels.BuildFail(panel);
        InterfaceOffers.Build(panel, inGame.successCoinText);
        return inGame;
    }

    public const string StartHint = "Click or press Space to start";

    static void BuildTapToStart(Transform panel)
    {
        var overlay = UiObject.CreateImage(InGameUI.TapToStartName, panel, Color.Clear);
        overlay.RectTransform.Stretch();
        overlay.GameObject.AddComponent<EventTrigger>();

        // Space starts the level as well as a click (the keyboard's confirm), so the hint names both.
        var size = new Vector2(440, 84);
        var hint = UiKit.Box("TapHint", overlay.Transform).Place(AnchorPreset.Bottom, new Vector2(0, 230), size);
        hint.GameObject.AddComponent<PulseScale>();
        // On a short window the tall place is over the play field; there it sits over the booster bar,
        // which takes no press before the start anyway.
        var place = hint.GameObject.AddComponent<ShapePlacement>();
        place.tall = new Vector2(0, 230);
        place.shortScreen = new Vector2(0, 80);
        var chip = UiKit.Chip("HintBg", hint, size);
        chip.RaycastTarget = false;
        // Solid, in the colour it shows over the level: on a short window it lies over the booster bar,
        // whose icons would otherwise run through its words.
        chip.Color = CoinPill;
        chip.RectTransform.Stretch();
        UiKit.Icon("HintIcon", chip.Transform, UiArt.Play, UiPalette.Gold, 36).RectTransform.Place(AnchorPreset.Left, new Vector2(30, 0), new Vector2(36, 36));
        var text = UiKit.Text("HintText", chip.Transform, StartHint, 30, Color.White, shadow: true);
        text.AutoSize = true;
        text.FontSizeMin = 20;
        text.FontSizeMax = 30;
        text.RectTransform.Stretch(80, 0, 22, 0);
    }

    static void BuildTopBar(Transform panel)
    {
        var top = UiKit.Box("UI_Top", panel).Place(AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0, 120));
        var background = UiKit.Box("Panel_BG", top).Stretch();

        // Settings and level on the left, money on the right; the middle stays free for the level's goal.
        // Sized for the narrowest phones (a canvas 480 units wide).
        var levelChip = UiKit.Chip("Level_BG", background, new Vector2(150, 64));
        levelChip.RaycastTarget = false;
        levelChip.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(104, -28), new Vector2(150, 64));
        var title = UiKit.Text("LevelTitleText", levelChip.Transform, "Level", 24, new Color(1, 1, 1, 0.8f), bold: false);
        title.Alignment = TextAlignment.Right;
        title.RectTransform.Stretch(8, 0, 72, 0);
        var value = UiKit.Text("LevelValueText", levelChip.Transform, "1", 40, Color.White, shadow: true);
        value.Alignment = TextAlignment.Left;
        value.AutoSize = true;
        value.FontSizeMin = 20;
        value.FontSizeMax = 40;
        value.RectTransform.Stretch(84, 0, 8, 0);

        var gear = UiKit.IconButton("SettingsButton", top, UiArt.Gear, UiPalette.Chip, 76, 0.62f);
        gear.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(18, -22), new Vector2(76, 76));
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
        var rim = UiKit.Rounded("Coin_Rim", panel, new Color(1, 1, 1, 0.14f), 34);
        rim.RaycastTarget = false;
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
