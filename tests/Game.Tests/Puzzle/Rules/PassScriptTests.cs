/*
 * Plays a recorded pass back on plain lists of cards and checks that it ends where the rules
 * ended. RunPass changes the row in place and writes its steps to a PassScript; Replay applies
 * those steps in order to the starting piles, and the two results are compared as text. The other
 * tests cover the pass that starts afresh, with and without a script, and the direct moves on a
 * row.
 */
using Game.Puzzle.Rules;

namespace Game.Tests.Puzzle.Rules;

public class PassScriptTests
{
    static PuzzleRow Row(params string[] piles)
    {
        var row = new PuzzleRow();
        row.Reset(piles.Length, 30);
        for (int h = 0; h < piles.Length; h++)
            foreach (var c in PuzzleScene.Colors(piles[h])) row.Add(h, c);
        return row;
    }

    static string Letters(PuzzleRow row) => row.ToString();

    // Replays a script on plain piles: what the level scene does with real cards.
    static string Replay(string[] piles, PassScript script)
    {
        var lists = piles.Select(p => PuzzleScene.Colors(p)).ToList();
        for (int i = 0; i < script.Count; i++)
        {
            var s = script[i];
            // The giver is Holder and the receiver is Other. Cards leave from the top one by one:
            // two cards from 0 to 1 turn "BRR | GR" into "B | GRRR".
            if (s.Kind == PassStepKind.OfferTaken)
                for (int k = 0; k < s.Count; k++)
                {
                    var from = lists[s.Holder];
                    lists[s.Other].Add(from[^1]);
                    from.RemoveAt(from.Count - 1);
                }
            // Start is an index from the bottom of the pile as it stands at this step, so the
            // steps cannot be replayed out of order.
            if (s.Kind == PassStepKind.Blast) lists[s.Holder].RemoveRange(s.Start, s.Count);
        }
        return string.Join(" | ", lists.Select(l => l.Count == 0 ? "-" : new string(l.Select(PuzzleBoard.Letter).ToArray())));
    }

    [Theory]
    [InlineData(new[] { "BRR", "GR", "Y" }, new[] { 1, 2, 0 })]
    [InlineData(new[] { "B", "Y", "", "GRRRRRRRRRR", "Y" }, new[] { 0, 1 })]
    [InlineData(new[] { "RRRRR", "BRRRRR", "RR" }, new[] { 1, 2, 0 })]
    [InlineData(new[] { "GG", "", "GG" }, new int[0])]
    public void Playing_a_written_pass_back_gives_the_row_the_rules_settled_on(string[] piles, int[] touched)
    {
        var row = Row(piles);
        var script = new PassScript();
        bool settled = row.RunPass(touched, script, out int matched);
        Assert.True(settled);
        var blasted = Enumerable.Range(0, script.Count).Where(i => script[i].Kind == PassStepKind.Blast).Sum(i => script[i].Count);
        // A fresh start ends the script; the scene starts the pass again from the row as it stands.
        bool restarted = script.Count > 0 && script[script.Count - 1].Kind == PassStepKind.BlastVisit;
        if (!restarted)
        {
            // Even a pass with no touched holders must write this closing step, or the index would
            // be -1.
            Assert.Equal(PassStepKind.Settled, script[script.Count - 1].Kind);
            Assert.Equal(Letters(row), Replay(piles, script));
        }
        Assert.Equal(matched, blasted);
    }

    [Fact]
    public void A_fresh_start_ends_the_written_pass_where_the_unwritten_one_goes_on()
    {
        // The drop's holder blasts, so its second visit starts the pass afresh.
        string[] piles = ["RRRRRRRRRR", "B"];
        var written = Row(piles);
        var script = new PassScript();
        written.RunPass([0, 1], script, out _);
        Assert.Equal(PassStepKind.BlastVisit, script[script.Count - 1].Kind);
        Assert.True(script[script.Count - 1].Branch);

        var whole = Row(piles);
        // Without a script the same call carries on past the fresh start and settles: the ten reds
        // go and the lone blue stays.
        Assert.True(whole.RunPass([0, 1], null, out int matched));
        Assert.Equal(10, matched);
        Assert.Equal("- | B", whole.ToString());
    }

    [Fact]
    public void The_boosters_moves_on_the_row()
    {
        var row = Row("RR", "B", "GG", "Y");
        row.Clear(1);
        Assert.Equal("RR | - | GG | Y", row.ToString());
        row.Exchange(0, 3);
        Assert.Equal("Y | - | GG | RR", row.ToString());
        // Two moved holders with two neighbours each need at most six places; only the first n are
        // filled.
        Span<int> touched = stackalloc int[6];
        int n = row.TouchedBySwap(3, 0, touched);
        // Each moved holder and its neighbours, right-hand first, once each.
        Assert.Equal([3, 2, 0, 1], touched[..n].ToArray());
    }
}
