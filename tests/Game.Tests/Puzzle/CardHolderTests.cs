/*
 * Checks a card holder's pile: finding its longest run of one colour, placing its cards, sizing
 * its collider and clearing it. Piles are written as strings with one letter per card, lowest
 * first, and PuzzleScene builds a level from them.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Game.Tests.Puzzle;

public class CardHolderTests
{
    /// <summary>
    /// The numbers are the index of the run's lowest card and its length. A single card is no run,
    /// so RBR gives an empty result; in BRRBBBRR the three Bs start at index 3.
    /// </summary>
    [Theory]
    [InlineData("RRBB", 0, 2)] // equal runs: the lower one
    [InlineData("RBBB", 1, 3)]
    [InlineData("RBR", 0, 0)]
    [InlineData("R", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("GGGRGGG", 0, 3)]
    [InlineData("BRRBBBRR", 3, 3)] // not at the top
    [InlineData("YYYYY", 0, 5)]
    public void The_longest_run_is_found_lowest_card_first(string pile, int first, int length)
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { pile }));
        var holder = s.Holders[0];

        var run = holder.FindConsecutiveCards();

        Assert.Equal(holder.CardsInHolder.Skip(first).Take(length), run);
    }

    [Fact]
    public void Starting_cards_stand_in_their_slots_and_the_collider_waits_for_the_first_arrival()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RRB" }, stacks: new[] { "BB" })).Ready();
        var holder = s.Holders[0];

        Assert.Equal("RRB", PuzzleScene.Letters(holder.CardsInHolder));
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, holder.CardsInHolder.Select(c => c.Transform.LocalPosition.Y), (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(0f, holder.BoxCollider!.Size.Y);

        s.DropOn(0);

        // Three cards and the two dropped make five, at 0.1 each: a height of 0.5 with its centre
        // at 0.25.
        Assert.Equal(new Vector3(1, 0.5f, 1), holder.BoxCollider.Size);
        Assert.Equal(new Vector3(0, 0.25f, 0), holder.BoxCollider.Center);
        // The boosters' rays find the holder as the collider's parent's parent.
        Assert.Same(holder.Transform, holder.BoxCollider.Transform.Parent!.Parent);
    }

    [Fact]
    public void Clearing_a_pile_shrinks_it_away_top_first_and_an_empty_one_ends_at_once()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "RGB", "" })).Ready();
        var full = s.Holders[0];
        // Copied, because clearing empties the holder's own list while the cards are still needed
        // below.
        var cards = full.CardsInHolder.ToList();

        var clearing = full.StartRoutine(full.ClearStack());
        // The routine runs up to its first wait as soon as it is started, so the top card is
        // already shrinking before any frame is stepped.
        Assert.True(cards[2].Transform.IsTweening());
        Assert.False(cards[1].Transform.IsTweening()); // the next card starts a frame later
        var empty = s.Holders[1].StartRoutine(s.Holders[1].ClearStack());
        Assert.False(empty.IsRunning);

        s.StepUntil(() => !clearing.IsRunning, 20);
        // The routine can end while the last cards are still shrinking; these frames let them
        // reach zero.
        s.Step(10);
        Assert.Empty(full.CardsInHolder);
        Assert.All(cards, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
    }
}
