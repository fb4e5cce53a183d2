namespace Engine;

/// <summary>How a ring of pooled objects hands out its next one.</summary>
public enum HandOut
{
    /// <summary>The oldest, whether or not it is still in use: the ring never grows.</summary>
    Oldest,
    /// <summary>The oldest free one; the oldest of all when every one is in use.</summary>
    OldestFree,
    /// <summary>The oldest free one; none when every one is in use, so the caller can grow the ring.</summary>
    OldestFreeOrNone,
}

/// <summary>
/// The one hand-out of the game's ring pools: a first-in-first-out queue whose head is the
/// oldest object. Whatever is handed out moves to the back; objects looked at and found busy on
/// the way move to the back too, in their order, so the ring keeps its age order.
/// </summary>
public static class PoolRing
{
    /// <summary>The next object of <paramref name="ring"/> by <paramref name="policy"/>; null when the ring is empty (or, by the policy, has nothing free).</summary>
    /// <param name="isFree">Whether an object may be handed out; not asked under <see cref="HandOut.Oldest"/>. Pass a static lambda so a hand-out allocates nothing.</param>
    public static T? Next<T>(Queue<T> ring, HandOut policy, Func<T, bool>? isFree = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(ring);
        int count = ring.Count;
        if (count == 0) return null;
        if (policy != HandOut.Oldest)
        {
            ArgumentNullException.ThrowIfNull(isFree);
            // One full turn at most; after it the ring is in its old order again.
            for (int i = 0; i < count; i++)
            {
                var candidate = ring.Dequeue();
                ring.Enqueue(candidate);
                if (isFree(candidate)) return candidate;
            }
            if (policy == HandOut.OldestFreeOrNone) return null;
        }
        var oldest = ring.Dequeue();
        ring.Enqueue(oldest);
        return oldest;
    }
}
