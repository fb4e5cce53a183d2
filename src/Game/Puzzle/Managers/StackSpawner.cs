using Engine;
using Game.Puzzle.GamePlay.CardStacks;

namespace Game.Puzzle.Managers;

/// <summary>Spawns the card stack, one at a time: the first at level start, then one after every match pass.</summary>
public sealed class StackSpawner : Component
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
        if (ReferenceManager.Instance?.PuzzleManager is { IsLevelOver: true }) return;
        var stack = World.Instantiate(cardStack, spawnPoint.Position, Quaternion.Identity);
        stack.GetComponent<CardStack>()!.Init();
        SpawnedStackCount++;
    }

    protected override void OnDestroy()
    {
        if (_matchController != null) _matchController.OnMatchComplete -= SpawnCardStack;
    }
}
