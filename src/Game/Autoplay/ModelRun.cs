using Game.Puzzle.Rules;
using Engine;
using Game.Puzzle.Level;

namespace Game.Autoplay;

/// <summary>How a level played in the board model ended.</summary>
public readonly record struct ModelRunResult(bool Won, int Moves, int MatchValue);

/// <summary>
/// Plays one level from its file entirely in the board model: stacks dealt by the level's rules,
/// placed by the planner, until the level is won or lost. It seeds its deal and its choices as a
/// run of the game with the same seed seeds its rules and bot streams, and draws from them in the
/// same order, so where the model's rules agree with the game's it plays the very game that
/// <c>--level N --levels 1 --seed S --autoplay --no-boosters</c> plays.
/// </summary>
public static class ModelRun
{
    /// <summary>Stops a level that neither wins nor loses (it cannot happen with a positive target, but a bug must not hang a report).</summary>
    public const int MaxMoves = 2000;

    public static ModelRunResult Play(LevelDataSO level, int seed, MovePlanner? planner = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var layout = level.Layout ?? throw new ArgumentException("The level has no layout.", nameof(level));
        planner ??= new MovePlanner();
        var rows = layout.holders.OrderBy(h => h.holderOrderID).Select(h => h.manuelDesignedCardColors).ToList();
        var board = new PuzzleBoard(rows, layout.CardsBelowLine);
        var forecast = new StackForecast(level);
        // A RandomSource wraps a Random of its seed and draws an int range as Random.Next does.
        var deal = new Random(RandomStreams.SeedOf(seed, RandomStream.Rules));
        var choices = new RandomSource(RandomStreams.SeedOf(seed, RandomStream.Bot));
        int matched = 0;
        for (int move = 0; move < MaxMoves; move++)
        {
            var stack = forecast.Sample(move, matched, deal);
            var goal = new PlanGoal(matched, level.MaxMatchCount, move + 1, forecast);
            var drop = board.Drop(planner.Choose(board, stack, goal, choices), stack);
            matched += drop.Matched;
            board = drop.Board;
            if (matched >= level.MaxMatchCount) return new ModelRunResult(true, move + 1, matched);
            if (drop.OverLine || !drop.Settled) return new ModelRunResult(false, move + 1, matched);
        }
        return new ModelRunResult(false, MaxMoves, matched);
    }
}
