/*
 * Checks that cards and stacks are reused as the same objects, and that nothing from their former
 * use carries over. A card goes back to the pool by a blast, by Give or with its stack through
 * TakeBack, and comes out again by Take or with the next deal. Giving an object back has to end
 * its running tweens, since a tween left alive would go on moving it in its new place.
 */
using Engine;
using Game.Puzzle;

namespace Game.Tests.Puzzle;

public class CardPoolTests
{
    [Fact]
    public void Blasted_cards_come_back_as_the_next_stacks_cards_whole_and_coloured_anew()
    {
        // Eight red cards plus the dropped two make a run of 10, which blasts and empties the
        // holder.
        var s = new PuzzleScene(PuzzleScene.Level(["RRRRRRRR", "G"], stacks: ["RR", "BB", "YYY"])).Ready();
        var pool = ReferenceManager.Instance!.PuzzleManager!.CardPool;
        var blasted = s.Holders[0].CardsInHolder.ToList();
        int waiting = pool.FreeCount; // built ahead with the level
        Assert.True(waiting > 0);

        s.DropOn(0);
        s.StepUntil(() => s.Passes >= 1 && s.Stack != null);
        s.Step(30); // the next stack has popped in

        var dealt = s.Stack!.CardStackCardSpawnerHandler.CardsInStack;
        Assert.Equal("BB", PuzzleScene.Letters(dealt));
        // The pool already had cards waiting, yet the ones dealt have to come from the blasted
        // pile, so the latest returns go out first.
        Assert.All(dealt, c => Assert.Contains(c, blasted.Concat(s.Holders[0].CardsInHolder)));
        Assert.All(dealt, c =>
        {
            Assert.True(c.GameObject.ActiveInHierarchy);
            Assert.Same(s.Stack.Transform, c.Transform.Parent);
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation);
        });
        // Ten blasted cards came in and the BB stack took two out, a net gain of 8.
        Assert.Equal(waiting + 10 - 2, pool.FreeCount);
        Assert.Empty(s.Holders[0].CardsInHolder);
        s.AssertNothingLogged();
    }

    [Fact]
    public void A_card_given_back_while_a_tween_still_moves_it_is_not_moved_by_that_tween_once_reused()
    {
        var s = new PuzzleScene(PuzzleScene.Level(["RB"], stacks: ["BB"])).Ready();
        var pool = ReferenceManager.Instance!.PuzzleManager!.CardPool;
        var holder = s.Holders[0];
        var card = holder.CardsInHolder[^1];
        // Giving a card back does not involve its holder here, so it is taken off the holder's
        // list first; otherwise the pile would still count a pooled card.
        holder.CardsInHolder.Remove(card);
        var move = card.CardAnimationHandler.LocalMove(new Vector3(3, 3, 0), 1f, Ease.Linear);
        var stillRunning = card.Transform.PooledPunchScale(new Vector3(0.2f), 1f);
        // Five frames into tweens of one second, so both are midway when the card is given back.
        s.Step(5);

        pool.Give(card);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(move.IsActive);
        Assert.False(stillRunning.IsActive);

        // The next stack's first card is this one, set down at its slot; nothing of the old moves reaches it.
        var reused = pool.Take(s.World, holder.card, holder.Transform);
        Assert.Same(card, reused);
        reused.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Completing a live move would jump the card to (3, 3, 0); on the ended one it must do
        // nothing.
        move.Complete();
        s.Step(60);
        Assert.Equal(new Vector3(0, 0.5f, 0), reused.Transform.LocalPosition);
        Assert.Equal(Vector3.One, reused.Transform.LocalScale);
        Assert.False(s.World.Tweens.IsTweening(reused.Transform));
    }

    [Fact]
    public void A_stack_taken_back_while_tweens_still_move_it_is_dealt_again_at_rest_and_untouched_by_them()
    {
        var s = new PuzzleScene(PuzzleScene.Level(["RB"], stacks: ["BB", "GG"])).Ready();
        var spawner = ReferenceManager.Instance!.StackSpawner!;
        var stack = s.Stack!;
        // Read before the tweens start, because the drift has already carried the stack away from
        // it when it is taken back.
        var home = stack.Transform.Position;
        var punch = stack.Transform.PooledPunchScale(new Vector3(0.3f), 1f);
        var drift = stack.Transform.MoveTo(home + new Vector3(2, 0, 0), 1f);
        s.Step(5);

        var pool = ReferenceManager.Instance!.PuzzleManager!.CardPool;
        var dealt = stack.CardStackCardSpawnerHandler.CardsInStack.ToList();
        int waiting = pool.FreeCount;
        spawner.TakeBack(stack);
        Assert.False(stack.GameObject.ActiveSelf);
        Assert.Null(s.Stack);
        // Its undropped cards went back to the pool, hidden.
        Assert.Equal(waiting + dealt.Count, pool.FreeCount);
        Assert.All(dealt, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(punch.IsActive);
        Assert.False(drift.IsActive);

        spawner.SpawnCardStack();
        // The same stack object returns, but with the next entry of the level's list, GG, as its
        // cards.
        Assert.Same(stack, s.Stack);
        Assert.Equal(home, stack.Transform.Position);
        Assert.Equal(Vector3.One, stack.Transform.LocalScale);
        s.Step(60); // popped in; nothing of the old tweens moves it
        Assert.Equal(home, stack.Transform.Position);
        Assert.Equal(Vector3.One, stack.Transform.LocalScale);
        Assert.Equal("GG", PuzzleScene.Letters(stack.CardStackCardSpawnerHandler.CardsInStack));
        Assert.Equal(2, stack.Transform.ChildCount); // the new deal's cards only
        s.AssertNothingLogged();
    }
}
