using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;
using Game.Puzzle.Rules;
using Game.Puzzle;

namespace Game.Autoplay;

/// <summary>
/// The built-in player. It plays only through the pointer, as a person with a mouse would: it
/// taps the tap-to-start overlay, waits for the stack to appear, presses over the holder the
/// planner chose, holds while the stack follows and releases; it taps the continue or retry
/// button of the panel that ends the level. It pauses a few frames between actions and, when
/// nothing has happened for a long while, says so and starts looking afresh.
/// Lives in the persistent scene beside the run's <see cref="LevelRunCounter"/>.
/// </summary>
public sealed class AutoplayDriver : Component
{
    public const string LogPrefix = "autoplay: ";

    /// <summary>Frames between two actions.</summary>
    public int ActionGapFrames = 8;
    /// <summary>Frames a drag is held at least, so the stack is seen to follow.</summary>
    public int MinHoldFrames = 4;
    /// <summary>A drag is let go after this many frames even if the stack has not arrived.</summary>
    public int MaxHoldFrames = 90;
    /// <summary>Frames an end-of-level panel is looked at before its button is taken, as a player reads it.</summary>
    public int PanelDwellFrames = 60;
    /// <summary>Frames without an action after which the bot warns and looks afresh.</summary>
    public int StallFrames = 60 * 30;

    // Close enough that the stack's nearest holder is the chosen one with a margin.
    const float ArrivalDistance = 0.05f;

    /// <summary>Whether the bot may use boosters when its planner judges that one saves the level.</summary>
    public bool UseBoosters = true;
    /// <summary>A booster use not finished after this many frames is given up.</summary>
    public int BoosterTimeoutFrames = 60 * 10;

    enum Phase { Looking, Tapping, Dragging }

    readonly MovePlanner _planner = new();
    readonly BoosterPlanner _boosterPlanner;
    // The booster use in hand: its button, its holders and how far it has gone.
    BoosterButtonBase? _booster;
    CardHolder? _boosterFirst, _boosterSecond;
    bool _boosterPressed;
    int _boosterStartFrame;
    LevelRunCounter _counter = null!;
    Phase _phase;
    int _wait;
    bool _pressed;
    Vector2 _pointer;
    int _heldFrames;
    CardHolder? _target;
    int _lastActionFrame;
    // What the rules say the row becomes after the drop in flight.
    PuzzleManager? _expectedPuzzle;
    readonly PuzzleRow _expectedRow = new(MovePlanner.RowRoom);
    DropOutcome _expectedOutcome;
    int _expectedMatchValue;
    // Rows and stacks are read into these each move.
    readonly PuzzleRow _row = new(MovePlanner.RowRoom);
    readonly PuzzleRow _settledRow = new(MovePlanner.RowRoom);
    readonly List<ColorType> _stackCards = new(16);
    LevelDataSO? _forecastLevel;
    StackForecast? _forecast;
    CardStack? _blockedStack;
    GameObject? _seenPanel;
    int _panelSeenFrame;
    // The balance and the level, read from the store once per change rather than at every move:
    // money changes only through the economy, which says so, and the level only with a new scene.
    float _money;
    bool _moneyKnown;
    Action? _onMoneyChanged;
    int _level;
    PuzzleManager? _levelPuzzle;

    public AutoplayDriver() => _boosterPlanner = new BoosterPlanner(_planner, MovePlanner.RowRoom);

    public MovePlanner Planner => _planner;
    /// <summary>Booster uses the bot has started.</summary>
    public int BoostersStarted { get; private set; }
    /// <summary>Drops made since the run began.</summary>
    public int Moves { get; private set; }
    /// <summary>Rows that settled otherwise than the rules say (each one is logged).</summary>
    public int Mismatches { get; private set; }

    protected override void Awake()
    {
        _counter = GetComponent<LevelRunCounter>() ?? GameObject.AddComponent<LevelRunCounter>();
        _counter.LevelCounted += OnLevelCounted;
        _onMoneyChanged = () => _moneyKnown = false;
        GameEconomy.OnPlayerMoneyUpdate += _onMoneyChanged;
        _onLevelStart = _ =>
        {
            // The level's stack rules, read while its scene starts rather than at its first move.
            if (ReferenceManager.Instance?.PuzzleManager is { LevelData: { } level }) ForecastOf(level);
        };
        LevelManager.LevelStart += _onLevelStart;
    }

    Action<int>? _onLevelStart;

    protected override void Start() => _lastActionFrame = World.Clock.FrameCount;

    protected override void OnDestroy()
    {
        _counter.LevelCounted -= OnLevelCounted;
        GameEconomy.OnPlayerMoneyUpdate -= _onMoneyChanged;
        LevelManager.LevelStart -= _onLevelStart;
    }

    void OnLevelCounted(EndedLevel ended)
    {
        float money = GameEconomy.PlayerMoney;
        string shown = money == MathF.Floor(money) ? ((long)money).ToString(CultureInfo.InvariantCulture) : money.ToString("0.##", CultureInfo.InvariantCulture);
        Log.Info($"{LogPrefix}level {ended.Level} {(ended.Won ? "won" : "lost")}, money {shown}");
    }

    protected override void Update()
    {
        if (World.Clock.FrameCount - _lastActionFrame > StallFrames) Unstick();
        if (_wait > 0) _wait--;
        else
        {
            switch (_phase)
            {
                case Phase.Tapping:
                    // Released where it was pressed, so a button takes it as a click.
                    _pressed = false;
                    Pause(Phase.Looking);
                    break;
                case Phase.Dragging:
                    Drag();
                    break;
                default:
                    Look();
                    break;
            }
        }
        ApplyPointer(World.Input);
    }

    /// <summary>Writes the bot's pointer into the input; a window backend calls it again after it has read the mouse.</summary>
    public void ApplyPointer(InputState input) => input.SetPointer(_pressed, _pointer);

    void Look()
    {
        // A debug build's warning is answered first, as a tester would: its OK covers the middle of the screen.
        if (World.FindFirst<Ark.Roost.DebugSystems.TestDebugMode>() is { IsWarningShown: true } warning)
        {
            TryTap(warning.OkButton);
            return;
        }
        var inGame = UIManager.Instance?.InGameUI;
        if (inGame != null && !inGame.isTyringLoadScene)
        {
            CheckExpectation(inGame);
            if (Visible(inGame.successPanel)) { if (Dwelt(inGame.successPanel!)) TryTap(inGame.tapToContinueBtn); return; }
            if (Visible(inGame.failPanel)) { if (Dwelt(inGame.failPanel!)) TryTap(inGame.tapToRetryBtn); return; }
            // A new booster's card is read, then closed with its button (which also starts the level).
            if (World.FindFirst<BoosterIntroduction>() is { IsShowing: true } intro)
            {
                if (Dwelt(intro.panel!)) TryTap(intro.okButton);
                return;
            }
            var overlay = inGame.tapToStartEventTrigger;
            if (!inGame.isStarted && overlay != null && overlay.GameObject.ActiveInHierarchy)
            {
                TryTap(overlay);
                return;
            }
        }
        if (_booster != null)
        {
            DriveBooster();
            return;
        }
        TryMove();
    }

    static bool Visible(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    bool Dwelt(GameObject panel)
    {
        int now = World.Clock.FrameCount;
        if (_seenPanel != panel)
        {
            _seenPanel = panel;
            _panelSeenFrame = now;
        }
        return now - _panelSeenFrame >= PanelDwellFrames;
    }

    // A press only where the element is the topmost thing under the pointer: a panel still
    // popping in, or something drawn over it, is waited for.
    bool TryTap(Component? element)
    {
        if (element == null || !element.GameObject.ActiveInHierarchy) return false;
        if (element is Button button && !button.IsInteractable()) return false;
        if (element.Transform is not RectTransform rect) return false;
        var point = rect.GetWorldBounds().Center;
        var hit = World.Ui.Raycast(point);
        if (hit == null || !IsSelfOrChild(hit.Transform, element.Transform)) return false;
        _pointer = point;
        _pressed = true;
        Acted();
        _phase = Phase.Tapping;
        return true;
    }

    static bool IsSelfOrChild(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    void TryMove()
    {
        var refs = ReferenceManager.Instance;
        var input = refs?.InputController;
        if (refs == null || input == null || !input.Enabled || !input.isInputEnable || input.inputType != InputType.Gameplay) return;
        // A pass still running (after a booster) is waited for: the row is not settled yet.
        if (MatchController.Instance is { IsMatching: true } || BoosterBusy(refs)) return;
        var puzzle = refs.PuzzleManager;
        var stack = World.FindFirst<CardStack>();
        var camera = Camera.Main;
        if (puzzle == null || stack == null || camera == null || puzzle.holdersOnScene.Count == 0) return;

        var holders = puzzle.holdersOnScene;
        ReadRow(puzzle, refs, _row);
        var cards = _stackCards;
        cards.Clear();
        foreach (var card in stack.CardStackCardSpawnerHandler.CardsInStack) cards.Add(card.cardColorType);
        var goal = new PlanGoal(puzzle.CurrentMatchValue, puzzle.LevelData.MaxMatchCount,
            refs.StackSpawner?.SpawnedStackCount ?? 0, ForecastOf(puzzle.LevelData));
        if (UseBoosters && TryStartBooster(refs, holders, cards, goal)) return;
        int choice = _planner.Choose(_row, cards, goal, World.BotRandom);
        var target = holders[choice];

        bool found = FindPressPoint(camera, target, stack, out var point);
        if (!found)
        {
            // Said once per stack; if nothing frees a point the stall warning follows.
            if (_blockedStack != stack) Log.Warning($"{LogPrefix}no free point over holder {target.holderOrderID} to press; waiting", this);
            _blockedStack = stack;
            Pause(Phase.Looking);
            return;
        }
        _expectedRow.CopyFrom(_row);
        _expectedOutcome = _expectedRow.Drop(choice, cards);
        _expectedMatchValue = puzzle.CurrentMatchValue;
        _expectedPuzzle = puzzle;
        _target = target;
        _pointer = point;
        _pressed = true;
        _heldFrames = 0;
        Moves++;
        Acted();
        _phase = Phase.Dragging;
    }

    // ---- boosters ----

    static bool BoosterBusy(ReferenceManager refs)
    {
        foreach (var b in refs.BoosterManager?.boosters ?? [])
        {
            if (!b.IsAlive()) continue;
            if (b is ShuffleBooster { IsRunning: true } || b is HammerBooster { SpawnedHammer: not null } || b is SwapHolderBooster { IsChoosing: true }) return true;
        }
        return false;
    }

    static T? Find<T>(ReferenceManager refs) where T : BoosterButtonBase
    {
        foreach (var b in refs.BoosterManager?.boosters ?? [])
            if (b is T t && t.IsAlive()) return t;
        return null;
    }

    // Unlocked, affordable and clickable now, by the button's own rules (level at least its
    // unlock level, price at most the balance).
    bool Usable(BoosterButtonBase? b, PuzzleManager puzzle) =>
        b != null && b.GameObject.ActiveInHierarchy && b.button is { } button && button.IsInteractable()
        && LevelOf(puzzle) >= b.minEnableLevelCount && b.basePrice <= Money;

    float Money
    {
        get
        {
            if (!_moneyKnown)
            {
                _money = GameEconomy.PlayerMoney;
                _moneyKnown = true;
            }
            return _money;
        }
    }

    int LevelOf(PuzzleManager puzzle)
    {
        if (!ReferenceEquals(_levelPuzzle, puzzle))
        {
            _level = PlayerPrefKeys.CurrentLevel;
            _levelPuzzle = puzzle;
        }
        return _level;
    }

    bool TryStartBooster(ReferenceManager refs, List<CardHolder> holders, List<ColorType> cards, PlanGoal goal)
    {
        var hammer = Find<HammerBooster>(refs);
        var shuffle = Find<ShuffleBooster>(refs);
        var swap = Find<SwapHolderBooster>(refs);
        var puzzle = refs.PuzzleManager!;
        var options = new BoosterOptions(Usable(hammer, puzzle), Usable(shuffle, puzzle), Usable(swap, puzzle));
        if (!options.Any) return false;
        var plan = _boosterPlanner.Plan(_row, cards, goal, options, World.BotRandom);
        BoosterButtonBase? booster = plan.Choice switch
        {
            BoosterChoice.Hammer => hammer,
            BoosterChoice.Shuffle => shuffle,
            BoosterChoice.Swap => swap,
            _ => null,
        };
        if (booster == null) return false;
        _booster = booster;
        _boosterFirst = plan.First >= 0 ? holders[plan.First] : null;
        _boosterSecond = plan.Second >= 0 ? holders[plan.Second] : null;
        _boosterPressed = false;
        _boosterStartFrame = World.Clock.FrameCount;
        BoostersStarted++;
        Log.Info($"{LogPrefix}{plan.Choice.ToString().ToLowerInvariant()} booster on row {_row}", this);
        DriveBooster();
        return true;
    }

    // Presses the button, then taps the holders the booster asks for, then waits for it to finish.
    void DriveBooster()
    {
        var booster = _booster!;
        if (!booster.IsAlive() || World.Clock.FrameCount - _boosterStartFrame > BoosterTimeoutFrames)
        {
            if (booster.IsAlive()) Log.Warning($"{LogPrefix}the {booster.Name} use did not finish; going on without it", this);
            EndBooster();
            return;
        }
        if (!_boosterPressed)
        {
            if (TryTap(booster.button)) _boosterPressed = true;
            return;
        }
        switch (booster)
        {
            case HammerBooster hammer:
                if (hammer.IsWaitingForTarget) TapHolder(_boosterFirst);
                else if (hammer.SpawnedHammer == null) EndBooster();
                break;
            case SwapHolderBooster swap:
                if (!swap.IsChoosing) EndBooster();
                else if (swap.FirstHolder == null) TapHolder(_boosterFirst);
                else if (swap.SecondHolder == null) TapHolder(_boosterSecond);
                break;
            case ShuffleBooster shuffle:
                if (!shuffle.IsRunning) EndBooster();
                break;
            default:
                EndBooster();
                break;
        }
    }

    void EndBooster()
    {
        _booster = null;
        _boosterFirst = _boosterSecond = null;
        Pause(Phase.Looking);
    }

    // A tap on the holder's base, or higher up its pile if the interface covers the base.
    void TapHolder(CardHolder? holder)
    {
        var camera = Camera.Main;
        if (holder == null || !holder.IsAlive() || camera == null)
        {
            EndBooster();
            return;
        }
        for (int i = 0; i < 8; i++)
        {
            var screen = camera.WorldToScreenPoint(holder.Transform.Position + new Vector3(0, 0.02f + 0.1f * i, 0));
            var point = new Vector2(screen.X, screen.Y);
            if (screen.Z <= 0 || World.Ui.IsOverInterface(point)) continue;
            _pointer = point;
            _pressed = true;
            Acted();
            _phase = Phase.Tapping;
            return;
        }
        Log.Warning($"{LogPrefix}no free point over holder {holder.holderOrderID} to tap; giving the booster up", this);
        EndBooster();
    }

    void Drag()
    {
        var stack = World.FindFirst<CardStack>();
        _heldFrames++;
        bool arrived = stack != null && _target.IsAlive() && Arrived(stack, _target!);
        if (stack != null && _heldFrames < MaxHoldFrames && !(arrived && _heldFrames >= MinHoldFrames)) return;
        _pressed = false;
        _target = null;
        Acted();
        Pause(Phase.Looking);
    }

    // The drop picks the holder nearest the stack, so let go once that is the chosen one, up close.
    bool Arrived(CardStack stack, CardHolder target)
    {
        var bound = ReferenceManager.Instance?.InputController?.BoundOnXValue ?? InputController.DefaultBoundOnX;
        float goalX = Mathf.Clamp(target.Transform.Position.X, -bound, bound);
        float x = stack.Transform.Position.X;
        if (MathF.Abs(x - goalX) > ArrivalDistance) return false;
        float mine = MathF.Abs(target.Transform.Position.X - x);
        foreach (var h in ReferenceManager.Instance!.PuzzleManager!.holdersOnScene)
            if (h != target && MathF.Abs(h.Transform.Position.X - x) <= mine) return false;
        return true;
    }

    // A point on the drag plane straight over the holder, at the stack's height if nothing of the
    // interface covers it there, else higher or lower.
    bool FindPressPoint(Camera camera, CardHolder target, CardStack stack, out Vector2 point)
    {
        float x = target.Transform.Position.X;
        float y0 = stack.Transform.Position.Y;
        for (int i = 0; i < 24; i++)
        {
            float dy = (i + 1) / 2 * 0.25f * (i % 2 == 0 ? 1 : -1);
            var screen = camera.WorldToScreenPoint(new Vector3(x, y0 + dy, CardStackInputHandler.DragPlaneZ));
            point = new Vector2(screen.X, screen.Y);
            if (screen.Z <= 0 || point.X < 0 || point.Y < 0 || point.X >= World.Screen.Width || point.Y >= World.Screen.Height) continue;
            if (!World.Ui.IsOverInterface(point)) return true;
        }
        point = default;
        return false;
    }

    static void ReadRow(PuzzleManager puzzle, ReferenceManager refs, PuzzleRow into)
    {
        var holders = puzzle.holdersOnScene;
        into.Reset(holders.Count, CardsBelowLine(holders[0], refs));
        for (int h = 0; h < holders.Count; h++)
            foreach (var card in holders[h].CardsInHolder) into.Add(h, card.cardColorType);
    }

    // Card i of a pile stands 0.1 × i above its holder; it loses once it reaches the line.
    static int CardsBelowLine(CardHolder holder, ReferenceManager refs)
    {
        var line = refs.DashedLine;
        if (line == null) return int.MaxValue / 2;
        float height = line.Transform.Position.Y - holder.Transform.Position.Y;
        return Math.Max(1, (int)MathF.Ceiling(height / CardHolder.CardSpacing - 1e-4f));
    }

    StackForecast ForecastOf(LevelDataSO level)
    {
        if (_forecast == null || !ReferenceEquals(_forecastLevel, level))
        {
            _forecast = new StackForecast(level);
            _forecastLevel = level;
        }
        return _forecast;
    }

    // Once the pass after a drop has settled (the next stack is up, or the level has ended), the
    // row must be what the rules say; a difference is logged, as it means the game and the
    // rules disagree somewhere.
    void CheckExpectation(InGameUI inGame)
    {
        var puzzle = _expectedPuzzle;
        if (puzzle == null) return;
        if (!puzzle.IsAlive())
        {
            _expectedPuzzle = null;
            return;
        }
        bool ended = Visible(inGame.successPanel) || Visible(inGame.failPanel);
        var input = ReferenceManager.Instance?.InputController;
        // A loss or a win switches the input off before its panel shows; the next stack may be up by then.
        bool settled = ended || (input != null && input.Enabled && input.isInputEnable && World.FindFirst<CardStack>() != null);
        if (!settled) return;
        _expectedPuzzle = null;

        var refs = ReferenceManager.Instance!;
        var actual = _settledRow;
        ReadRow(puzzle, refs, actual);
        var want = _expectedOutcome;
        int matched = puzzle.CurrentMatchValue - _expectedMatchValue;
        string? problem = null;
        if (!actual.SamePiles(_expectedRow) || matched != want.Matched)
            problem = $"the row settled as {actual} with {matched} matched; the rules give {_expectedRow} with {want.Matched}";
        else if (Visible(inGame.failPanel) && !want.OverLine)
            problem = $"the level was lost with the row {actual} below the line";
        else if (!ended && want.OverLine && puzzle.CurrentMatchValue < puzzle.LevelData.MaxMatchCount)
            problem = $"the row {actual} passed the line and the level went on";
        if (problem == null) return;
        Mismatches++;
        Log.Warning(LogPrefix + problem, this);
    }

    void Unstick()
    {
        Log.Warning($"{LogPrefix}nothing has happened for {StallFrames / 60f:0} s; letting go and looking again", this);
        _pressed = false;
        _target = null;
        _expectedPuzzle = null;
        _booster = null;
        Acted();
        Pause(Phase.Looking);
    }

    void Acted() => _lastActionFrame = World.Clock.FrameCount;

    void Pause(Phase next)
    {
        _phase = next;
        _wait = ActionGapFrames;
    }
}
