namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>Who deals the stacks, as a stack reaches it: how many it has dealt this level, and taking an emptied stack back. The stack spawner is the one.</summary>
public interface IStackDealer
{
    /// <summary>Stacks dealt in this level; the generator reads it to pick scripted stacks.</summary>
    int SpawnedStackCount { get; }
    /// <summary>Takes back a stack whose cards have all gone into a holder, for the next deal.</summary>
    void TakeBack(CardStack stack);
}
