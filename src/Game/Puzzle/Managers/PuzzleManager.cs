using Ark.Roost.SceneManagement;
using Ark.Roost.Singletons;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Level;
using Game.Puzzle.UI;

namespace Game.Puzzle.Managers;

/// <summary>
/// The level's bookkeeping: its data, the row of holders and their neighbour links, the match
/// value, and the win and loss decisions.
/// </summary>
public sealed class PuzzleManager : Component, IMatchValueSource, IPuzzleLevel
{
    public const float SuccessDelay = 0.25f;
    public const float FailDelay = 0.45f;
    const float BoosterShrinkDuration = 0.3f;

    public LevelDataSO LevelData = null!;
    LevelDataSO IPuzzleLevel.LevelData => LevelData;
    public List<CardHolder> holdersOnScene = new();
    /// <summary>The pending success reaction, if any.</summary>
    public TweenHandle delayedCall;
    Action? _onSuccessDelayPassed;

    /// <summary>The level's blasted cards, reused for new stacks; they wait hidden under this object.</summary>
    public CardPool CardPool { get; } = new();

    protected override void Awake()
    {
        CardPool.Root = Transform;
        _onSuccessDelayPassed = OnSuccessDelayPassed;
    }

    /// <summary>The level has been decided, won or lost; no further stack is dealt.</summary>
    public bool IsLevelOver { get; private set; }

    /// <summary>Sum of the sizes of every run blasted in this level.</summary>
    public int CurrentMatchValue { get; private set; }

    /// <summary>Runs blasted in this level.</summary>
    public int BlastCount { get; private set; }

    // The parts the decisions reach, each the scene's first live one.
    InputController? Input => SceneObject<InputController>.In(World);
    static IBoosterBar? Boosters => SceneObject<IBoosterBar>.Current;

    [KeptForApi("The level scene's start links the holders itself, through SetHolderNeighbours.")]
    public void Init() => SetHolderNeighbours();

    /// <summary>Sorts the row by order id (ties keep their order) and links each holder to the ones beside it.</summary>
    public void SetHolderNeighbours()
    {
        holdersOnScene = holdersOnScene.OrderBy(h => h.holderOrderID).ToList();
        int n = holdersOnScene.Count;
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            var left = i > 0 ? holdersOnScene[i - 1] : null;
            var right = i < n - 1 ? holdersOnScene[i + 1] : null;
            holdersOnScene[i].CardMatchHandler.SetNeighbour(left, right);
        }
    }

    public void AdjustMatchValue(int value)
    {
        CurrentMatchValue += value;
        if (value > 0) BlastCount++;
        SceneObject<MatchValueBar>.In(World)?.AdjustLevelBar(CurrentMatchValue);
    }

    /// <summary>Ends the level as won once the target is reached; a later check restarts the wait.</summary>
    public void CheckLevelSuccess()
    {
        if (CurrentMatchValue < LevelData.MaxMatchCount) return;
        EndPlay();
        var input = Input;
        if (input != null) input.Enabled = false;
        Boosters?.ChangeScaleOfBoosters(Vector3.Zero, BoosterShrinkDuration, Ease.InSine);
        delayedCall.Kill();
        delayedCall = World.Tweens.PooledDelayedCall(SuccessDelay, _onSuccessDelayPassed ??= OnSuccessDelayPassed, ignoreTimeScale: true).SetTarget(this);
    }

    // The pass that decides the level deals its next stack first; once the level is over that stack
    // would only pop in under the panel, so it is taken away before it is ever drawn.
    void EndPlay()
    {
        IsLevelOver = true;
        var stack = World.FindFirst<CardStack>();
        if (stack == null) return;
        // Hidden with its cards as the spawner keeps a dropped stack: gone from view and from play.
        if (SceneObject<StackSpawner>.In(World) is { } spawner) spawner.TakeBack(stack);
        else GameObject.Destroy(stack.GameObject);
    }

    void OnSuccessDelayPassed()
    {
        Boosters?.ChangeClickableOfBoosters(false);
        SceneObject<ILevelSounds>.In(World)?.LevelSounds?.PlayAudio("Success");
        UIManager.Instance?.SuccessGame();
    }

    /// <summary>Ends the level as lost: input off, the line red, the fail panel shortly after.</summary>
    public void FailGame()
    {
        // A pass may find the line passed more than once; the loss sounds once.
        bool first = !IsLevelOver;
        EndPlay();
        var input = Input;
        if (input != null) input.Enabled = false;
        SceneObject<DashedLine>.In(World)?.UpdateDashedLineColor(true);
        if (first) SceneObject<ILevelSounds>.In(World)?.LevelSounds?.PlayAudio("Fail");
        World.Tweens.PooledDelayedCall(FailDelay, static () =>
        {
            Boosters?.ChangeScaleOfBoosters(Vector3.Zero, BoosterShrinkDuration, Ease.InSine);
            UIManager.Instance?.FailGame();
        }, ignoreTimeScale: true).SetTarget(this);
    }
}
