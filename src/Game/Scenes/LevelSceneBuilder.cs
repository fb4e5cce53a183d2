using Ark.Roost.Audio;
using Ark.Roost.Pools;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;
using Game.Puzzle.UI;
using Game.Puzzle;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>The puzzle objects of one built level scene.</summary>
public sealed record LevelScenePuzzle(
    LevelSceneCamera Camera,
    IReadOnlyList<CardHolder> Holders,
    DashedLine Line,
    Transform SpawnPoint,
    ReferenceManager References,
    PuzzleManager Puzzle,
    InputController Input,
    MatchController Match,
    MatchValueBar Counter,
    LevelStartUI Banner)
{
    /// <summary>What places every piece of the level's screen for the window's shape.</summary>
    public LevelScreenLayout? Layout { get; init; }
}

/// <summary>Builds the world part of a level scene from its level file; the interface half is built beside it.</summary>
public static class LevelSceneBuilder
{
    // Audio sources made with the level, enough for the sounds of one move at once.
    const int AudioSourcesAhead = 12;

    // What the busiest moment of a move has running at once (every card of a pile sliding down
    // after a blast, jumps, punches, the pass's routines), made ahead once per world so that no
    // pool grows while a level plays.
    static void ReservePlay(World world)
    {
        world.Tweens.Reserve(moves: 192, punches: 24, sequences: 48);
        world.Routines.Reserve(96);
        Ark.Roost.Singletons.BetterWaitForSeconds.Reserve(32);
        MatchController.ReserveRoutines(world);
        CardMatchHandler.ReserveRoutines(world);
        CardStack.ReserveRoutines(world);
        AudioSourceController.ReserveWatchers(world, 2 * AudioSourcesAhead);
        Ark.Roost.UI.Effects.TapFeedback.ReserveRoutines(world, 4);
    }

    public const int FloatingSpritePoolSize = 12;
    public const int BlastParticlePoolSize = 6;

    /// <summary>A whole level scene: the puzzle of the scene's own level file and, beside it, the interface.</summary>
    public static (LevelScenePuzzle Puzzle, LevelInterface Interface) BuildLevelScene(Scene scene)
    {
        var puzzle = BuildPuzzle(scene);
        var ui = InterfaceBuilder.Build(scene);
        QaTools.AddToLevel(ui);
        return (puzzle, ui);
    }

    /// <summary>Builds the puzzle of the scene's own level file ("Levels/" + the scene's name).</summary>
    public static LevelScenePuzzle BuildPuzzle(Scene scene) => BuildPuzzle(scene, LevelCatalog.ForScene(scene.Name));

    public static LevelScenePuzzle BuildPuzzle(Scene scene, LevelDataSO level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        var layout = level.Layout ?? throw new ArgumentException("The level has no layout.", nameof(level));
        var world = World.Current;
        using var _ = world.BeginConstruction();

        var camera = LevelSceneWorld.Camera(world, layout);
        var line = LevelSceneWorld.Line(world, layout.dashedLineHeight);
        var colors = LevelScenePalette.BuildColorData(new Vector2(LevelSceneTemplates.CardSize.X, LevelSceneTemplates.CardSize.Y));
        var card = LevelSceneTemplates.Card(colors);
        var baseMat = LevelSceneWorld.HolderBase();
        var highlightMat = LevelSceneWorld.Highlight();
        var dangerMat = LevelSceneWorld.Danger();
        var holders = layout.holders
            .Select(h => LevelSceneWorld.Holder(world, h, card, baseMat, highlightMat, dangerMat))
            .ToList();
        var warning = line.GameObject.AddComponent<LossWarning>();
        warning.line = line;
        warning.dangerMaterial = dangerMat;
        warning.sound = GameSounds.Fill(line.GameObject.AddComponent<AudioPlayHelper>(), GameSounds.Warning);

        var spawnPoint = new GameObject(world, "SpawnPoint").Transform;
        spawnPoint.Position = layout.spawnPoint?.ToVector3() ?? new Vector3(0, layout.dashedLineHeight + 0.8f, -1);

        // One pooler of each kind per scene: join the ones the interface half may have made already.
        var objectPooler = world.FindFirst<ObjectPooler>(includeInactive: true) ?? new GameObject(world, "ObjectPooler").AddComponent<ObjectPooler>();
        objectPooler.AddToPool(Card.FloatingSpriteTag, LevelSceneTemplates.FloatingSprite(), FloatingSpritePoolSize);
        var particlePooler = world.FindFirst<MyParticlePooler>(includeInactive: true) ?? new GameObject(world, "ParticlePooler").AddComponent<MyParticlePooler>();
        particlePooler.particlePool.Add(new MyParticlePooler.ParticlePool
        {
            tag = Card.BlastParticleTag, pooledParticle = LevelSceneTemplates.BlastParticle(), poolCount = BlastParticlePoolSize,
        });
        particlePooler.particlePool.Add(new MyParticlePooler.ParticlePool
        {
            tag = HammerBooster.HitParticleTag, pooledParticle = LevelSceneBoosterBar.HitParticle(), poolCount = 2,
        });
        if (world.FindFirst<AudioPooler>(includeInactive: true) == null)
        {
            // Sources for the sounds that overlap in a move (a stack settling card by card), made
            // now rather than one by one in play.
            var audio = new GameObject(world, "AudioPooler").AddComponent<AudioPooler>();
            for (int i = 0; i < AudioSourcesAhead; i++) audio.GenerateAudioObject();
        }
        ReservePlay(world);

        var canvas = LevelSceneCanvas.Create();
        var (counter, counterCaption) = LevelSceneCanvas.Counter(canvas);
        var banner = LevelSceneCanvas.Banner(canvas, LevelSceneWorld.StackTop(spawnPoint.Position), counter.GameObject, counterCaption.GameObject);
        var popups = LevelSceneCanvas.Popups(canvas);

        // The managers come last, so everything they wire at the scene's start already exists.
        var managers = new GameObject(world, "Managers");
        var puzzle = managers.AddComponent<PuzzleManager>();
        puzzle.LevelData = level;
        puzzle.holdersOnScene = new List<CardHolder>(holders);
        var spawner = managers.AddComponent<StackSpawner>();
        spawner.cardStack = LevelSceneTemplates.Stack(card);
        spawner.spawnPoint = spawnPoint;
        var match = managers.AddComponent<MatchController>();
        var boosters = managers.AddComponent<BoosterManager>();
        boosters.BoosterPopupController = popups;
        boosters.boosters = LevelSceneBoosterBar.Build(canvas);

        var screen = canvas.GameObject.AddComponent<LevelScreenLayout>();
        screen.camera = camera;
        screen.canvas = canvas;
        screen.counter = counter.GameObject.GetRectTransform();
        screen.caption = counterCaption;
        screen.bar = canvas.Transform.Find(LevelSceneBoosterBar.BarName) as RectTransform;
        screen.slots = [.. boosters.boosters.Select(b => b.GameObject.GetRectTransform())];
        screen.hammerHint = canvas.Transform.Find(LevelSceneCanvas.HammerHintName) as RectTransform;
        screen.moveHint = canvas.Transform.Find(LevelSceneCanvas.MoveHintName) as RectTransform;
        screen.banner = banner.GetComponent<BannerPlacement>();

        var inputObject = new GameObject(world, "InputController");
        var input = inputObject.AddComponent<InputController>();
        GameSounds.Fill(inputObject.AddComponent<AudioPlayHelper>(), GameSounds.OnTap);

        LevelSceneTutorial.Build(world, spawnPoint, input, canvas, counterCaption);
        LevelSceneControls.Build(world);

        var references = managers.AddComponent<ReferenceManager>();
        references.globalAudios = GameSounds.Fill(managers.AddComponent<AudioPlayHelper>());

        return new LevelScenePuzzle(camera, holders, line, spawnPoint, references, puzzle, input, match, counter, banner) { Layout = screen };
    }
}
