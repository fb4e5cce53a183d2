using Ark.Roost.Utilities;
using Engine;

namespace Game.Tests.Puzzle;

public class MatchTests
{
    static string[] Piles(PuzzleScene s) => s.Holders.Select(h => PuzzleScene.Letters(h.CardsInHolder)).ToArray();

    // Row A–B–C; a stack dropped on B.
    [Theory]
    // B's new blue run goes to C; A (red) is then compared with B's new top, green.
    [InlineData("R", "G", "B", "BBB", "R", "G", "BBBB")]
    // B and A share red: C offers its green to B (no), then A hands its red run to B.
    [InlineData("RR", "Y", "GG", "R", "", "YRRR", "GG")]
    // Only the left neighbour is compared, so B itself gives its red to C.
    [InlineData("G", "Y", "R", "R", "G", "Y", "RR")]
    // Cards never move onto an empty holder.
    [InlineData("", "Y", "", "YYY", "", "YYYY", "")]
    // Both neighbours match B: each hands its run to B, the right-hand one first.
    [InlineData("YY", "B", "YYY", "Y", "", "BYYYYYY", "")]
    public void Top_runs_pass_between_neighbours_of_the_same_colour(string a, string b, string c, string stack,
        string expectedA, string expectedB, string expectedC)
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { a, b, c }, stacks: new[] { stack })).Ready();

        s.DropOn(1);

        Assert.Equal(new[] { expectedA, expectedB, expectedC }, Piles(s));
        Assert.Equal(0, s.Puzzle.Puzzle.CurrentMatchValue);
        s.AssertNothingLogged();
    }

    [Fact]
    public void A_run_jumps_over_top_card_first_an_eighth_of_a_second_apart()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "R", "G", "B" }, stacks: new[] { "BBB" })).Ready();
        var stackCards = s.Stack!.CardStackCardSpawnerHandler.CardsInStack.ToList();
        var target = s.Holders[2].CardsInHolder;
        var arrivals = new List<float>();

        s.Press(s.ScreenAt(0));
        s.Release(s.ScreenAt(0));
        for (int i = 0; i < 200 && arrivals.Count < 3; i++)
        {
            int before = target.Count;
            s.Step();
            if (target.Count > before) arrivals.Add(s.Time);
        }

        Assert.Equal(new[] { stackCards[2], stackCards[1], stackCards[0] }, target.Skip(1));
        Assert.All(arrivals.Zip(arrivals.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.125f - 1e-4f, 0.125f + PuzzleScene.Frame + 1e-4f));
        s.StepUntil(() => s.Passes > 0);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f }, target.Select(c => c.Transform.LocalPosition.Y), (x, y) => MathF.Abs(x - y) < 1e-4f);
        Assert.All(target, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
    }

    [Theory]
    [InlineData(9, 0, 9)]
    [InlineData(10, 10, 0)]
    [InlineData(13, 13, 0)]
    public void A_run_of_ten_or_more_blasts_and_adds_its_length(int runLength, int matched, int left)
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { new string('R', runLength - 3) }, stacks: new[] { "RRR" }, target: 50)).Ready();
        var cards = s.Holders[0].CardsInHolder;

        s.DropOn(0);

        Assert.Equal(matched, s.Puzzle.Puzzle.CurrentMatchValue);
        Assert.Equal($"{matched}/50", s.Puzzle.Counter.levelScoreText.Text);
        Assert.Equal(left, cards.Count);
        Assert.Equal(new Vector3(1, 0.1f * left, 1), s.Holders[0].BoxCollider!.Size);
        s.AssertNothingLogged();
    }

    [Fact]
    public void A_blast_bursts_in_its_colour_and_sends_the_colour_sprite_up_past_the_line()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RRRRRRR" }, stacks: new[] { "RRR" }, target: 50)).Ready();
        var lowest = s.Holders[0].CardsInHolder[0];
        var red = lowest.materialAndColorChangeHandler.GetColor(lowest.cardColorType);

        s.Press(s.ScreenAt(0));
        s.Release(s.ScreenAt(0));
        s.StepUntil(() => s.World.FindFirst<ParticleSystem>() != null);

        var burst = s.World.FindFirst<ParticleSystem>()!;
        Assert.Equal(red, burst.StartColor);
        Assert.True(burst.IsPlaying);
        Assert.Equal(lowest.Transform.Position, burst.Transform.Position);
        var floating = s.World.FindFirst<TrailRenderer>()!.Transform.Parent!.GameObject;
        Assert.Same(lowest.materialAndColorChangeHandler.GetSprite(lowest.cardColorType), floating.GetComponentInChildren<SpriteRenderer>()!.Sprite);
        Assert.Equal(red with { A = 130f / 255f }, floating.GetComponentInChildren<TrailRenderer>()!.Material.Color);

        var goal = s.Puzzle.Line.Transform.Position + new Vector3(0, 3.5f, 0);
        s.StepUntil(() => !floating.ActiveSelf, 60);
        Assert.True(Vector3.Distance(goal, floating.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(0.5f), floating.Transform.LocalScale);
        s.StepUntil(() => !burst.GameObject.ActiveSelf, 120); // back in its pool
    }

    [Fact]
    public void A_buried_run_blasts_and_the_cards_above_slide_down()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RRRRRRRRRRBB", "Y" }, stacks: new[] { "G" }, target: 50)).Ready();
        var pile = s.Holders[0].CardsInHolder;
        var blue = pile.Skip(10).ToList();
        var red = pile.Take(10).ToList();
        float? slideStart = null;

        // The pass over the whole row blasts the untouched holder's buried run too.
        s.Press(s.ScreenAt(s.Holders[1].Transform.Position.X));
        s.Release(s.ScreenAt(s.Holders[1].Transform.Position.X));
        s.StepUntil(() => s.Puzzle.Puzzle.CurrentMatchValue > 0);
        slideStart = s.Time;
        Assert.True(blue[0].Transform.LocalPosition.Y > 0.5f, "the blue cards slide, they do not jump");
        s.StepUntil(() => MathF.Abs(blue[0].Transform.LocalPosition.Y) < 1e-4f);

        Assert.InRange(s.Time - slideStart.Value, 0.3f - PuzzleScene.Frame - 1e-4f, 0.3f + PuzzleScene.Frame);
        Assert.Equal(blue, pile);
        Assert.Equal(0.1f, blue[1].Transform.LocalPosition.Y, 4);
        Assert.Equal(10, s.Puzzle.Puzzle.CurrentMatchValue);
        // Blasted cards stay in the scene, shrunk to nothing.
        Assert.All(red, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
    }

    [Fact]
    public void Merging_into_a_long_run_blasts_it_and_starts_a_fresh_pass()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "BRRRRRR", "Y", "" }, stacks: new[] { "YRRRR" }, target: 50)).Ready();

        s.DropOn(1);

        Assert.Equal(new[] { "B", "YY", "" }, Piles(s));
        Assert.Equal(10, s.Puzzle.Puzzle.CurrentMatchValue);
        Assert.Equal(1, s.Passes);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_top_card_at_the_line_loses(int cardsBelowLine, bool lost)
    {
        // Six cards after the drop: the top one rests at slot 5.
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RBRB" }, stacks: new[] { "YG" })).Ready();
        var holder = s.Holders[0];
        var line = s.Puzzle.Line;
        line.Transform.Position = line.Transform.Position with { Y = holder.Transform.TransformPoint(Game.Puzzle.GamePlay.CardHolders.CardHolder.SlotOf(5 - cardsBelowLine)).Y };

        s.Puzzle.Puzzle.AdjustMatchValue(7);

        s.DropOn(0);
        bool red = line.meshRenderer.SharedMaterial == line.redMat;
        s.Step(20); // 0.33 s
        var early = s.Ends.ToList();
        s.Step(10);

        Assert.Equal(lost, red);
        Assert.All(line.dashRenderers, d => Assert.Same(line.meshRenderer.SharedMaterial, d.SharedMaterial));
        Assert.Equal(!lost, s.Puzzle.Input.Enabled);
        Assert.Empty(early);
        Assert.Equal(lost ? new[] { "Fail" } : Array.Empty<string>(), s.Ends);
        // The failure report carries the puzzle's match value.
        Assert.Equal(lost ? new[] { "-----> Analytics LevelFail : 1, score : 7" } : Array.Empty<string>(), s.Game.Lines("-----> Analytics LevelFail"));
    }

    [Fact]
    public void A_win_and_a_loss_in_one_pass_reach_the_interface_as_a_win()
    {
        // Holder 0 blasts the winning ten; holder 1 already stands at the line.
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RRRRRRR", "BYBYBYBYBYB" }, stacks: new[] { "RRR" }, target: 10, line: 1f)).Ready();

        s.DropOn(0);
        s.Step(60);

        var line = s.Puzzle.Line;
        Assert.Same(line.redMat, line.meshRenderer.SharedMaterial); // the loss was seen first
        Assert.Equal(new[] { "Success" }, s.Ends); // the later loss finds the level already ended
        Assert.Equal(2, PlayerPrefKeys.CurrentLevel);
    }
}

public class WholeRowPassTests
{
    static string[] Piles(PuzzleScene s) => s.Holders.Select(h => PuzzleScene.Letters(h.CardsInHolder)).ToArray();

    // After the touched set (the drop on 0 and its neighbour) the pass goes over the whole row, so
    // holders far from the drop still hand runs over and blast.
    [Theory]
    [InlineData(new[] { "B", "Y", "", "GR", "R" }, "G", new[] { "BG", "Y", "", "G", "RR" }, 0)]
    [InlineData(new[] { "B", "Y", "", "GRRRRRRRRRR", "Y" }, "G", new[] { "BG", "Y", "", "G", "Y" }, 10)]
    public void The_pass_goes_over_the_whole_row_after_the_touched_holders(string[] piles, string stack, string[] expected, int matched)
    {
        var s = new PuzzleScene(PuzzleScene.Level(piles, stacks: [stack])).Ready();

        s.DropOn(0);

        Assert.Equal(expected, Piles(s));
        Assert.Equal(matched, s.Puzzle.Puzzle.CurrentMatchValue);
        Assert.Equal(1, s.Passes);
    }

    [Fact]
    public void The_game_plays_the_pass_the_rules_wrote_step_by_step()
    {
        // A drop on the middle: the right-hand neighbour takes the red run, then the blue now on top
        // goes to the left neighbour; the cards moved are the ones the script names.
        var s = new PuzzleScene(PuzzleScene.Level(["BB", "G", "R"], stacks: ["BRR"])).Ready();
        s.DropOn(1);
        var script = s.Puzzle.Match.Script;
        var taken = Enumerable.Range(0, script.Count).Select(i => script[i]).Where(p => p.Kind == Game.Puzzle.Rules.PassStepKind.OfferTaken)
            .Select(p => $"{p.Holder}>{p.Other}x{p.Count}");
        Assert.Equal(["1>2x2", "1>0x1"], taken);
        Assert.Equal(["BBB", "G", "RRR"], Piles(s));
    }
}
