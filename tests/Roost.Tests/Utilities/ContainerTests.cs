/*
 * Checks three small containers: a bag that hands out each element once, a list of enumerators
 * kept in priority order, and a table addressed by an enum's declaration order.
 */
using System.Collections;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class ContainerTests
{
    [Fact]
    public void MarbleBag_draws_every_marble_once_then_gives_the_default()
    {
        _ = new World(new WorldOptions { Seed = 9 });
        var marbles = new List<string> { "red", "blue", "red" };
        var bag = new MarbleBag<string>(marbles);

        var drawn = new[] { bag.PickRandom(), bag.PickRandom(), bag.PickRandom() };

        // The draw order is random, so the result is sorted first; both reds must still be there.
        Assert.Equal(new[] { "blue", "red", "red" }, drawn.Order());
        Assert.Empty(marbles); // the bag empties the list it was given
        Assert.Null(bag.PickRandom());
        Assert.Equal(0, new MarbleBag<int>(new List<int>()).PickRandom());
    }

    static IEnumerator Named(string name)
    {
        yield return name;
    }

    [Fact]
    public void SortedEnumerator_moves_an_equal_priority_up_to_the_next_free_one()
    {
        var sorted = new SortedEnumerator();
        Assert.True(sorted.IsNull);
        Assert.Empty(sorted.GetInvocationList());

        var a = Named("a");
        var b = Named("b");
        var c = Named("c");
        sorted.AddListener(c, 6);
        sorted.AddListener(a, 5);
        // Priority 5 belongs to a and 6 to c, so b moves on to 7 and ends up behind c.
        sorted.AddListener(b, 5);

        Assert.Equal(new[] { 5, 6, 7 }, sorted.GetPriorities());
        Assert.Equal(new[] { a, c, b }, sorted.GetInvocationList());
        sorted.SetNull();
        Assert.True(sorted.IsNull);
    }

    /// <summary>
    /// The numbers differ from declaration order on purpose: sorted by value, index 1 would be
    /// Clubs, while the table must give Hearts.
    /// </summary>
    enum Suit { Spades = 3, Hearts = 1, Clubs = 2 }

    [Fact]
    public void EnumDataContainer_indexes_like_the_declared_values()
    {
        var table = new EnumDataContainer<string, Suit>(new[] { "s", "h", "c" });

        Assert.Equal(3, table.Length);
        Assert.Equal(("h", Suit.Hearts), (table[1], table.GetEnumType(1)));
        Assert.Equal(Suit.Spades, table.GetEnumType(0));
    }
}
