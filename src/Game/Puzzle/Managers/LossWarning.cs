using Ark.Roost.Audio;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;

namespace Game.Puzzle.Managers;

/// <summary>
/// Warns before a loss: while the stack waits, a pile is in danger when one more stack of the largest size the
/// level deals, dropped on it, would put its top card on the dashed line (the loss the match pass checks), and
/// not before. Then the line pulses amber, the pile's column glows red in step, and a soft sound marks the
/// moment the warning comes on. The row is judged only once it is still (the stack open for input, no pass
/// running, no booster in use), so the warning never flickers through a pass or a swap's jump; the level's end
/// takes it away.
/// </summary>
public sealed class LossWarning : Component
{
    /// <summary>Seconds of one pulse, on real time.</summary>
    public const float Period = 0.9f;
    public const string SoundName = "Warning";
    static readonly Color Amber = new(1f, 0.55f, 0.08f);

    public DashedLine line = null!;
    /// <summary>The material every holder's danger column shares; its colour pulses.</summary>
    public Material? dangerMaterial;
    public AudioPlayHelper? sound;

    readonly List<CardHolder> _danger = new(8);
    Color _lineColor, _dangerColor;
    bool _colorsRead;
    float _time;
    int _largestStack = CoreGameValues.MaxSpawnCardValue - 1;

    /// <summary>Some pile is one largest stack away from the line.</summary>
    public bool IsWarning => _danger.Count > 0;

    /// <summary>The piles in danger now.</summary>
    public IReadOnlyList<CardHolder> InDanger => _danger;

    /// <summary>The most cards one stack of this level brings: the dealt stacks' largest, or a longer scripted one.</summary>
    public int LargestStack => _largestStack;

    protected override void Start()
    {
        var level = SceneObject<PuzzleManager>.In(World)?.LevelData;
        if (level != null)
            foreach (var stack in level.ManuelStackData)
                _largestStack = Math.Max(_largestStack, stack.colors.Count);
    }

    /// <summary>Whether one more stack of <paramref name="largestStack"/> cards on this pile would reach the line at <paramref name="lineY"/>.</summary>
    public static bool OneStackFromLine(CardHolder holder, int largestStack, float lineY)
    {
        // Where the top card of such a drop would rest, read as the loss check reads a resting card.
        var top = holder.Transform.Position + CardHolder.SlotOf(holder.CardsInHolder.Count + largestStack - 1);
        return top.Y >= lineY;
    }

    protected override void Update()
    {
        var puzzle = SceneObject<PuzzleManager>.In(World);
        if (puzzle == null) return;
        if (puzzle.IsLevelOver) ClearWarning();
        // A booster in use lifts and flies holders about: the row is judged again once play is back.
        else if (SceneObject<InputController>.In(World) is { isInputEnable: true, inputType: InputType.Gameplay }
                 && MatchController.Instance is not { IsMatching: true })
            Judge(puzzle, line.Transform.Position.Y);
        if (!IsWarning) return;
        _time += World.Clock.UnscaledDeltaTime;
        Pulse(0.5f - 0.5f * MathF.Cos(_time / Period * 2 * MathF.PI));
    }

    void Judge(PuzzleManager puzzle, float lineY)
    {
        bool was = IsWarning;
        _danger.Clear();
        foreach (var holder in puzzle.holdersOnScene)
            if (holder.IsAlive() && OneStackFromLine(holder, _largestStack, lineY)) _danger.Add(holder);
        foreach (var holder in puzzle.holdersOnScene)
            if (holder.IsAlive() && holder.danger != null)
            {
                bool show = _danger.Contains(holder);
                if (holder.danger.ActiveSelf != show) holder.danger.SetActive(show);
            }
        if (IsWarning && !was)
        {
            _time = 0;
            sound?.PlayAudio(SoundName);
        }
        if (!IsWarning && was) Pulse(0);
    }

    void ClearWarning()
    {
        if (_danger.Count == 0) return;
        foreach (var holder in _danger)
            if (holder.IsAlive() && holder.danger != null) holder.danger.SetActive(false);
        _danger.Clear();
        Pulse(0);
    }

    // k from 0 (the line's own colour, the column faint) to 1 (amber, the column at its brightest).
    void Pulse(float k)
    {
        if (!_colorsRead)
        {
            _lineColor = line.baseMat.Color;
            if (dangerMaterial != null) _dangerColor = dangerMaterial.Color;
            _colorsRead = true;
        }
        line.baseMat.Color = Color.Lerp(_lineColor, Amber, k);
        if (dangerMaterial != null) dangerMaterial.Color = _dangerColor with { A = _dangerColor.A * (0.45f + 0.55f * k) };
    }
}
