using Ark.Roost.Audio;
using Ark.Roost.SceneManagement;
using Ark.Roost.Singletons;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;
using Game.Puzzle.UI;

namespace Game.Puzzle;

/// <summary>
/// The level scene's service locator. When the scene starts it wires the puzzle together and
/// starts the level. It names every part of the level, so it sits above them all: the parts below
/// find one another themselves (<see cref="SceneObject{T}"/>), and what sits above the puzzle (the
/// controls, the bot, the builders) finds them here.
/// </summary>
public sealed class ReferenceManager : Singleton<ReferenceManager>, ILevelSounds
{
    /// <summary>Plays the level-wide sounds ("Success").</summary>
    public AudioPlayHelper? globalAudios;

    InputController? _inputController;
    StackSpawner? _stackSpawner;
    PuzzleManager? _puzzleManager;
    MatchValueBar? _matchValueBar;
    BoosterManager? _boosterManager;
    LevelStartUI? _levelStartUI;
    DashedLine? _dashedLine;

    public InputController? InputController => Find(ref _inputController);
    public StackSpawner? StackSpawner => Find(ref _stackSpawner);
    public PuzzleManager? PuzzleManager => Find(ref _puzzleManager);
    public MatchValueBar? MatchValueBar => Find(ref _matchValueBar);
    public BoosterManager? BoosterManager => Find(ref _boosterManager);
    public LevelStartUI? LevelStartUI => Find(ref _levelStartUI);
    public DashedLine? DashedLine => Find(ref _dashedLine);

    AudioPlayHelper? ILevelSounds.LevelSounds => globalAudios;

    // A reference found once is kept until its object is destroyed.
    T? Find<T>(ref T? cached) where T : Component
    {
        if (!cached.IsAlive()) cached = World.FindFirst<T>();
        return cached;
    }

    protected override void Start()
    {
        World.Tweens.KillAll();
        InputController!.Init();
        PuzzleManager!.SetHolderNeighbours();
        PrewarmCards();
        StackSpawner!.Init();
        int target = PuzzleManager.LevelData.MaxMatchCount;
        MatchValueBar!.Init(target);
        LevelStartUI!.Init(target);
        LevelManager.StartLevel();
    }

    // Every card the level can have in play at once is built now, while the scene starts: piles up
    // to the line on every holder and a full stack.
    void PrewarmCards()
    {
        var puzzle = PuzzleManager!;
        // The holders' cards and the stacks' are built from the one template.
        var template = puzzle.holdersOnScene.Count > 0 ? puzzle.holdersOnScene[0].card : null;
        if (template == null) return;
        int room = 0, held = 0;
        foreach (var holder in puzzle.holdersOnScene)
        {
            room += holder.RoomForCards() - CoreGameValues.MaxSpawnCardValue - 4;
            held += holder.manuelDesignedCardColors.Count;
        }
        // Two stacks' worth more for cards still shrinking away or hammered (those stay where they fell).
        puzzle.CardPool.Prewarm(World, template, Math.Max(0, room + 3 * CoreGameValues.MaxSpawnCardValue - held));
    }
}
