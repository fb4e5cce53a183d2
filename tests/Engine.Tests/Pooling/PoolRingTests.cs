/*
 * Checks which item PoolRing.Next picks from a queue under each policy and how it leaves the
 * queue. Rows spell the ring as letters, so a whole queue can be compared as a string.
 */
namespace Engine.Tests.Pooling;

public class PoolRingTests
{
    sealed class Item(string name, bool busy)
    {
        public string Name { get; } = name;
        public bool Busy { get; } = busy;
    }

    // Capital letters are busy. The result is the handed-out item, then the ring from its head.
    [Theory]
    [InlineData(HandOut.Oldest, "ABcd", "A", "BcdA")]
    [InlineData(HandOut.OldestFree, "ABcd", "c", "dABc")]
    [InlineData(HandOut.OldestFree, "abcd", "a", "bcda")]
    [InlineData(HandOut.OldestFree, "ABCD", "A", "BCDA")]
    [InlineData(HandOut.OldestFreeOrNone, "ABcd", "c", "dABc")]
    [InlineData(HandOut.OldestFreeOrNone, "ABCD", "-", "ABCD")]
    [InlineData(HandOut.OldestFree, "", "-", "")]
    public void Each_policy_hands_out_its_object_and_keeps_the_ring_in_age_order(HandOut policy, string ring, string handedOut, string after)
    {
        var queue = new Queue<Item>(ring.Select(c => new Item(c.ToString(), char.IsUpper(c))));
        // For OldestFree on "ABcd", the busy A and B move to the back, then c is handed out and
        // follows them: "dABc". With all busy it falls back to the head, while OldestFreeOrNone
        // returns null and leaves the order as it was.
        var item = PoolRing.Next(queue, policy, static i => !i.Busy);
        Assert.Equal(handedOut, item?.Name ?? "-");
        Assert.Equal(after, string.Concat(queue.Select(i => i.Name)));
    }
}
