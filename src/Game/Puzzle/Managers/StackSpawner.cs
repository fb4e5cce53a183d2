using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;

namespace Game.Puzzle.Managers;

/// <summary>Spawns the card stack, one at a time: the first at level start, then one after every match pass.</summary>
public sealed class StackSpawner : Component, IStackDealer
{
    public ObjectTemplate cardStack = null!;
    public Transform spawnPoint = null!;

    /// <summary>Stacks spawned in this level; the generator reads it to pick scripted stacks.</summary>
    public int SpawnedStackCount { get; private set; }

    MatchController? _matchController;

    public void Init()
    {
        SpawnCardStack();
        _matchController = MatchController.Instance;
        if (_matchController != null) _matchController.OnMatchComplete += SpawnCardStack;
    }

    public void SpawnCardStack()
    {
        if (World.FindFirst<CardStack>() != null) return;
        if (SceneObject<PuzzleManager>.In(World) is { IsLevelOver: true }) return;
        var stack = _spare;
        _spare = null;
        if (stack.IsAlive())
        {
            // The last stack, empty since its drop, dealt again where a new one would appear.
            var t = stack!.Transform;
            t.Position = spawnPoint.Position;
            t.Rotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            stack.CardStackInputHandler.ResetForReuse();
            stack.GameObject.SetActive(true);
        }
        else
        {
            stack = World.Instantiate(cardStack, spawnPoint.Position, Quaternion.Identity).GetComponent<CardStack>()!;
            stack.Transform.ReserveChildren(CoreGameValues.MaxSpawnCardValue); // its cards, for every deal
        }
        stack.Init();
        SpawnedStackCount++;
    }

    // One stack is dealt at a time, so one spare is all a level needs.
    CardStack? _spare;

    /// <summary>Takes back a stack whose cards have all gone into a holder: hidden, its tweens stopped, for the next deal.</summary>
    public void TakeBack(CardStack stack)
    {
        if (!stack.IsAlive()) return;
        stack.Transform.KillTweens();
        // Cards still on it (a stack taken away at a level's end) go back to the level's pool; those
        // it handed to a holder are the holder's now.
        var pool = SceneObject<PuzzleManager>.In(World)?.CardPool;
        var cards = stack.CardStackCardSpawnerHandler.CardsInStack;
        foreach (var card in cards)
            if (card.IsAlive() && card.Transform.Parent == stack.Transform) pool?.Give(card);
        cards.Clear();
        stack.GameObject.SetActive(false);
        if (_spare.IsAlive() && _spare != stack) GameObject.Destroy(_spare!.GameObject);
        _spare = stack;
    }

    protected override void OnDestroy()
    {
        if (_matchController != null) _matchController.OnMatchComplete -= SpawnCardStack;
    }
}
