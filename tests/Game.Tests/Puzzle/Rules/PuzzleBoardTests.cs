using Game.Puzzle.Rules;
using Game.Puzzle.Level;

namespace Game.Tests.Puzzle.Rules;

public class PuzzleBoardTests
{
    // Piles as letters, bottom card first: B R G Y P O K W; holders split by '|', '-' is empty.
    internal static PuzzleBoard Board(string row, int cardsBelowLine = 18) =>
        new(row.Split('|').Select(p => Cards(p.Trim())), cardsBelowLine);

    internal static ColorType[] Cards(string letters) =>
        letters == "-" ? [] : letters.Select(c => (ColorType)"BRGYPOKW".IndexOf(c)).ToArray();

    // Tall piles alternate colours, so they hold no run that would blast on its own.
    internal static string Striped(int n) => string.Concat(Enumerable.Range(0, n).Select(i => i % 2 == 0 ? 'B' : 'G'));

    [Theory]
    // Three blues on the middle holder go to the right neighbour, whose top matches.
    [InlineData("RR | GG | GB", 1, "BBB", "RR | GG | GBBBB", 0)]
    // The middle's top matches its left one: the right neighbour offers first (nothing matches), then the left gives its reds.
    [InlineData("GRR | BR | BG", 1, "R", "G | BRRRR | BG", 0)]
    // The middle's top matches only its right neighbour: it gives its own run there.
    [InlineData("BG | BR | GR", 1, "R", "BG | B | GRRR", 0)]
    // Right first: the blues go right, then the left neighbour is compared with the red now on top.
    [InlineData("GR | R | GB", 1, "BB", "GRR | - | GBBB", 0)]
    // Cards never move onto an empty holder.
    [InlineData("- | R | -", 1, "R", "- | RR | -", 0)]
    // Nine do not blast, ten do, and a longer run counts all its cards.
    [InlineData("RRRRRR | - | -", 0, "RRR", "RRRRRRRRR | - | -", 0)]
    [InlineData("RRRRRRR | - | -", 0, "RRR", "- | - | -", 10)]
    [InlineData("RRRRRRRRRR | - | -", 0, "RRR", "- | - | -", 13)]
    // A run blasts wherever it is in the pile; the cards above it slide down.
    [InlineData("RRRRRR | - | -", 0, "RRRRYY", "YY | - | -", 10)]
    // Of two runs as long, the lower one goes first: the reds then never join.
    [InlineData("RRRRRRRRRRBBBBBBB | - | -", 0, "BBBRRR", "RRR | - | -", 20)]
    // A blast uncovers a colour that then merges: the pass restarts and hands the blues over.
    [InlineData("BBBB | BBBRRRRRR", 1, "RRRR", "BBBBBBB | -", 10)]
    // Merged cards complete a run on the neighbour, which blasts there.
    [InlineData("RRRRRRRR | GG", 1, "GRR", "- | GGG", 10)]
    public void A_drop_settles_as_the_level_scene_does(string row, int holder, string stack, string expected, int matched)
    {
        var result = Board(row).Drop(holder, Cards(stack));

        Assert.True(result.Settled);
        Assert.Equal(Board(expected).ToString(), result.Board.ToString());
        Assert.Equal(matched, result.Matched);
    }

    [Theory]
    // 18 fit below the line: the 19th card's top is on it.
    [InlineData(15, "RRR", false)]
    [InlineData(16, "RRR", true)]
    // A blast that brings the pile back below the line in the same pass saves it.
    [InlineData(16, "RRRRRRRRRR", false)]
    public void Over_the_line_is_read_when_the_pass_has_settled(int cards, string stack, bool overLine)
    {
        var board = Board(Striped(cards) + " | -");

        var result = board.Drop(0, Cards(stack));

        Assert.Equal(overLine, result.OverLine);
    }

    [Fact]
    public void Cards_merged_onto_a_neighbour_can_put_it_over_the_line()
    {
        var board = Board("RRRRRRRRY | " + Striped(16) + "Y");

        var result = board.Drop(0, Cards("YY"));

        Assert.Equal("RRRRRRRR | " + Striped(16) + "YYYY", result.Board.ToString());
        Assert.True(result.OverLine);
        Assert.True(result.Board.IsOverLine(1));
        Assert.False(result.Board.IsOverLine(0));
    }

    [Fact]
    public void The_board_it_was_dropped_on_is_left_as_it_was()
    {
        var board = Board("RR | BB");

        board.Drop(0, Cards("RRR"));

        Assert.Equal("RR | BB", board.ToString());
    }

    [Theory]
    [InlineData("RRBB", 0, 2)]
    [InlineData("RBBB", 1, 3)]
    [InlineData("RBR", 0, 0)]
    [InlineData("", 0, 0)]
    public void Longest_run_is_the_lowest_of_the_longest(string pile, int start, int length)
    {
        Assert.Equal((start, length), PuzzleBoard.LongestRun(pile.Length == 0 ? [] : Cards(pile)));
    }
}
