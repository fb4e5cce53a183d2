using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Collectibles;

/// <summary>
/// A trailing chain of collected objects: each link follows the one before it, the first follows the anchor,
/// smoothed on every fixed step so the chain moves the same whatever the frame rate.
/// </summary>
public sealed class CollectibleStackHandler : Component
{
    public List<StackObject> stackList = new();
    public bool isMexicanWaveOn;
    public Transform? initTransform;
    public float smoothSpeed = 10f;
    public ObjectTemplate? stackObject;
    public CollectWay CollectWay = CollectWay.up;
    public float mexicanWaveDelayRate = 15f;
    public Vector3 wayVector;
    public Routine? asyncRoutine;
    public float distance = 1.2f;

    /// <summary>Raised whenever the links are renumbered.</summary>
    public event Action? OnStackListUpdated;

    Transform Anchor => initTransform ?? Transform;

    /// <summary>The last link's world position (the anchor's while the chain is empty).</summary>
    public Vector3 LastCollectablePos => stackList.Count > 0 ? stackList[^1].Transform.Position : Anchor.Position;

    protected override void Awake() => AssignWayVector();

    public void AssignWayVector() => wayVector = CollectWay switch
    {
        CollectWay.up => new Vector3(0, 1, 0),
        CollectWay.back => new Vector3(0, 0, -1),
        CollectWay.forward => new Vector3(0, 0, 1),
        CollectWay.left => new Vector3(-1, 0, 0),
        CollectWay.right => new Vector3(1, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(CollectWay), CollectWay, "Not a direction of the chain."),
    };

    protected override void FixedUpdate() => SwingCollectables();

    /// <summary>One fixed step of the follow: each link closes a fraction of the way to its place.</summary>
    public void SwingCollectables()
    {
        if (stackList.Count == 0) return;
        float t = Math.Clamp(smoothSpeed * World.Clock.FixedDeltaTime, 0f, 1f);
        var anchor = Anchor;
        for (int i = 0; i < stackList.Count; i++)
        {
            var link = stackList[i].Transform;
            var leader = i == 0 ? anchor : stackList[i - 1].Transform;
            var target = i == 0 ? anchor.Position : leader.Position + wayVector * distance;
            link.SetPositionAndRotation(Vector3.Lerp(link.Position, target, t), Quaternion.Slerp(link.Rotation, leader.Rotation, t));
        }
    }

    public void AddCollectableAsync(int amount)
    {
        if (stackObject == null) throw new InvalidOperationException($"{Name} has no collectable template to add.");
        StopRoutine(asyncRoutine);
        asyncRoutine = StartRoutine(AddRoutine(amount));
    }

    IEnumerator AddRoutine(int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            var made = World.Instantiate(stackObject!, LastCollectablePos, Quaternion.Identity);
            var link = made.GetComponent<StackObject>() ?? made.AddComponent<StackObject>();
            stackList.Add(link);
            SetCollectablesIndex();
            yield return BetterWaitForSeconds.WaitRealtime(0.08f);
        }
        asyncRoutine = null;
        if (isMexicanWaveOn) DoMexicanWave();
    }

    /// <summary>Bounces the links from the far end inwards, each <c>1 / mexicanWaveDelayRate</c> s after the last.</summary>
    public void DoMexicanWave()
    {
        int n = stackList.Count;
        for (int i = 0; i < n; i++) stackList[n - 1 - i].CollectAnimation(i / mexicanWaveDelayRate);
    }

    public void RemoveAtGivenIndexOfList(int index)
    {
        if ((uint)index >= (uint)stackList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The chain has {stackList.Count} links.");
        var link = stackList[index];
        link.KillTweens();
        stackList.RemoveAt(index);
        link.Pop();
        SetCollectablesIndex();
    }

    /// <summary>
    /// Cuts the chain at <paramref name="index"/>. The last link is destroyed; a longer cut leaves its links
    /// where they are, no longer following.
    /// </summary>
    public void RemoveAtFromGivenIndexOfList(int index)
    {
        StopRoutine(asyncRoutine);
        asyncRoutine = null;
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "A link index is never negative.");
        if (index >= stackList.Count) return;
        if (index == stackList.Count - 1)
        {
            RemoveAtGivenIndexOfList(index);
            return;
        }
        for (int i = stackList.Count - 1; i >= index; i--)
        {
            stackList.RemoveAt(i);
            SetCollectablesIndex();
        }
    }

    public void SetCollectablesIndex()
    {
        for (int i = 0; i < stackList.Count; i++) stackList[i].stackIndex = i;
        OnStackListUpdated?.Invoke();
    }
}
