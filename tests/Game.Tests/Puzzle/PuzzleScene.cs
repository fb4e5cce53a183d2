using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;
using Game.Scenes;

namespace Game.Tests.Puzzle;

/// <summary>
/// A level scene built by the real builder from a level made in code, driven through the world's
/// input like a player's mouse, stepped at 1/60 s.
/// </summary>
public sealed class PuzzleScene
{
    public const float Frame = GameWorld.Frame;

    /// <summary>The puzzle half alone, with a bare interface manager to end the level.</summary>
    public PuzzleScene(LevelDataSO level) : this("Puzzle", scene =>
    {
        var puzzle = LevelSceneBuilder.BuildPuzzle(scene, level);
        return (puzzle, new GameObject("UIManager").AddComponent<UIManager>(), null);
    }) { }

    /// <summary>The puzzle half and the interface, after <paramref name="prepare"/> has set up the world (stored values, say).</summary>
    public PuzzleScene(LevelDataSO level, Action<World> prepare) : this("Puzzle", scene =>
    {
        var puzzle = LevelSceneBuilder.BuildPuzzle(scene, level);
        var ui = InterfaceBuilder.Build(scene);
        return (puzzle, ui.UIManager, ui);
    }, prepare) { }

    PuzzleScene(string sceneName, Func<Scene, (LevelScenePuzzle, UIManager, LevelInterface?)> build, Action<World>? prepare = null)
    {
        Game = new GameWorld();
        prepare?.Invoke(Game.World);
        World.Scenes.Register(sceneName, scene => (Puzzle, UI, Interface) = build(scene));
        World.Scenes.LoadScene(sceneName);
        Puzzle.Match.OnMatchComplete += () => Passes++;
        LevelManager.LevelComplete += _ => Ends.Add("Success");
        LevelManager.LevelFail += _ => Ends.Add("Fail");
        Step();
    }

    /// <summary>A shipped level as the game builds it: its own file, both halves of the scene.</summary>
    public static PuzzleScene Shipped(string sceneName, Action<World>? prepare = null) => new(sceneName, scene =>
    {
        var (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(scene);
        return (puzzle, ui.UIManager, ui);
    }, prepare);

    public GameWorld Game { get; }
    public World World => Game.World;
    public LevelScenePuzzle Puzzle { get; private set; } = null!;
    public UIManager UI { get; private set; } = null!;
    /// <summary>The interface half, when the scene has one.</summary>
    public LevelInterface? Interface { get; private set; }
    /// <summary>Match passes completed so far.</summary>
    public int Passes { get; private set; }
    /// <summary>How the level ended, as the level lifecycle heard it from the interface.</summary>
    public List<string> Ends { get; } = new();

    /// <summary>How many times the sound was started in this world.</summary>
    public int Plays(string sound) => World.FindAll<AudioSource>(includeInactive: true).Where(a => a.Clip?.Name == sound).Sum(a => a.PlayCount);

    public IReadOnlyList<CardHolder> Holders => Puzzle.Holders;
    public CardStack? Stack => World.FindFirst<CardStack>();
    public float Time => World.Clock.Time;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Nothing went wrong on the way: no error or exception was logged (a missing sound or an empty pool logs one).</summary>
    public void AssertNothingLogged()
    {
        var bad = Game.Logged.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    public int StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Past the level banner, with the first stack shown and input open.</summary>
    public PuzzleScene Ready()
    {
        StepUntil(() => Puzzle.Input.Enabled && Puzzle.Input.isInputEnable);
        return this;
    }

    // ---- the pointer, as a player's mouse ----

    /// <summary>The screen point over world x on the drag plane, at the stack's height.</summary>
    public Vector2 ScreenAt(float worldX)
    {
        float y = Stack?.Transform.Position.Y ?? Puzzle.SpawnPoint.Position.Y;
        var p = Puzzle.Camera.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(worldX, y, -1));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Puzzle.Camera.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 screen)
    {
        World.Input.SetPointer(true, screen);
        Step();
    }

    public void Hold(Vector2 screen, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetPointer(true, screen);
            Step();
        }
    }

    public void Release(Vector2 screen)
    {
        World.Input.SetPointer(false, screen);
        Step();
    }

    /// <summary>Drags the stack to world x and lets go; returns once the move's match pass has ended and the next stack is up.</summary>
    public void DropAt(float worldX)
    {
        int passes = Passes;
        var stackScreen = ScreenAt(Stack!.Transform.Position.X);
        Press(stackScreen);
        Hold(ScreenAt(worldX), 40);
        Release(ScreenAt(worldX));
        StepUntil(() => Passes > passes);
        StepUntil(() => Puzzle.Input.isInputEnable || !Puzzle.Input.Enabled);
    }

    public void DropOn(int holderIndex) => DropAt(Holders[holderIndex].Transform.Position.X);

    // ---- levels made in code ----

    /// <summary>Colour letters: B blue, R red, G green, Y yellow, P purple, O orange, K pink, W white.</summary>
    public static List<ColorType> Colors(string letters) => letters.Select(ColorOf).ToList();

    public static string Letters(IEnumerable<Card> cards) => new(cards.Select(c => LetterOf(c.cardColorType)).ToArray());

    const string Codes = "BRGYPOKW";

    static ColorType ColorOf(char letter)
    {
        int i = Codes.IndexOf(letter);
        if (i < 0) throw new ArgumentException($"unknown colour letter '{letter}'");
        return (ColorType)i;
    }

    static char LetterOf(ColorType c) => Codes[(int)c];

    /// <summary>
    /// A level with holders 1.5 apart (ids left to right unless given), the given starting piles,
    /// scripted stacks and colours.
    /// </summary>
    public static LevelDataSO Level(string[] piles, string[]? stacks = null, int target = 100, float line = 3f,
        IEnumerable<LevelColorsData>? colors = null, int[]? ids = null, float spacing = 1.5f)
    {
        var layout = new LevelLayout
        {
            dashedLineHeight = line,
            spawnPoint = new LevelPoint { x = 0, y = line + 0.8f, z = -1 },
        };
        float left = -spacing * (piles.Length - 1) / 2;
        for (int i = 0; i < piles.Length; i++)
            layout.holders.Add(new HolderLayout
            {
                holderOrderID = ids?[i] ?? i,
                x = left + spacing * i,
                manuelDesignedCardColors = Colors(piles[i]),
            });
        return new LevelDataSO
        {
            MaxMatchCount = target,
            Colors = colors?.ToList() ?? new List<LevelColorsData> { new(ColorType.Blue, 0), new(ColorType.Red, 0) },
            ManuelStackData = (stacks ?? Array.Empty<string>()).Select(s => new StackData { colors = Colors(s) }).ToList(),
            Layout = layout,
        };
    }
}
