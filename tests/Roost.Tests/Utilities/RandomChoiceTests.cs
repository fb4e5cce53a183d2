/*
 * Checks the random helpers: picking, shuffling, weighted choice, names, strings and chances. The
 * helpers take no random source and draw from the current world, so the tests build a World first,
 * usually with a fixed seed that makes the outcome repeatable. Statistical checks count many draws
 * and allow a margin; the others compare exact results.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class RandomChoiceTests
{
    [Fact]
    public void RandomItem_of_nothing_names_what_was_empty()
    {
        _ = new World();
        var list = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RandomItem());
        var array = Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().RandomItem());
        Assert.Equal("Cannot select a random item from an empty list", list.Message);
        Assert.Equal("Cannot select a random item from an empty array", array.Message);
    }

    /// <summary>
    /// A new world for every call puts the random stream back to its start, so equal seeds must
    /// give equal orders.
    /// </summary>
    static int[] ShuffledWithSeed(int seed)
    {
        _ = new World(new WorldOptions { Seed = seed });
        var items = Enumerable.Range(0, 20).ToArray();
        items.Shuffle();
        return items;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(7, 99)]
    public void Shuffle_is_a_permutation_fixed_by_the_seed(int seed, int otherSeed)
    {
        var once = ShuffledWithSeed(seed);
        Assert.Equal(once, ShuffledWithSeed(seed));
        // Two seeds could in principle give the same order, and a shuffle could leave the items as
        // they were. These checks hold for the seeds listed, so a new seed has to be tried.
        Assert.NotEqual(once, ShuffledWithSeed(otherSeed));
        // Sorting the result must give back 0 to 19, which shows that no item was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), once.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), once);
    }

    [Fact]
    public void Shuffle_leaves_a_single_element_and_the_random_source_alone()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var single = new List<string> { "only" };
        single.Shuffle();
        Assert.Equal(new[] { "only" }, single);
        // The first draw of a fresh world with the same seed must equal this world's next draw.
        // Had the shuffle drawn a number, this world would be one step ahead.
        Assert.Equal(new World(new WorldOptions { Seed = 3 }).LooksRandom.Range(0, 1000), world.LooksRandom.Range(0, 1000));
    }

    /// <summary>
    /// Shares are relative: 1, 3, 0 means 1/4, 3/4 and none. When the weights are all zero, the
    /// first item is picked every time.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 0 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 0, 0 })]
    [InlineData(new[] { 1, 3, 0 }, new[] { 1, 3, 0 })]
    public void Weighted_picks_follow_the_weights(int[] weights, int[] expectedShare)
    {
        _ = new World(new WorldOptions { Seed = 11 });
        var items = new[] { "a", "b", "c" };
        var counts = new int[3];
        const int draws = 4000;
        // Counting by position works because the three items differ.
        for (int i = 0; i < draws; i++) counts[Array.IndexOf(items, RandomExtensions.GetWeightedRandomItem(items, weights))]++;

        // Held as a float so that the divisions below keep their fractions. The margin of 0.03 is
        // 120 of the 4000 draws.
        float shares = expectedShare.Sum();
        for (int i = 0; i < 3; i++) Assert.InRange(counts[i] / (float)draws, expectedShare[i] / shares - 0.03f, expectedShare[i] / shares + 0.03f);
    }

    [Fact]
    public void Weighted_pick_needs_a_weight_per_item()
    {
        _ = new World();
        var e = Assert.Throws<ArgumentException>(() => RandomExtensions.GetWeightedRandomItem(new[] { 1, 2, 3 }, new[] { 1, 1 }));
        Assert.Contains("3 items but 2 weights", e.Message);
    }

    [Fact]
    public void Name_lists_hold_the_names_they_promise()
    {
        var male = RandomNameData.MaleNames;
        // These lengths count entries, so repeated names are included.
        Assert.Equal((77, 140, 126), (male.Length, RandomNameData.FemaleNames.Length, RandomNameData.CityNames.Length));
        Assert.Equal(new[] { "Alex", "Chris" }, male.GroupBy(n => n).Where(g => g.Count() == 2).Select(g => g.Key).Order());
        Assert.Subset(male.ToHashSet(), new HashSet<string> { "Gabe", "Cliff", "Tim" });
        Assert.Subset(RandomNameData.FemaleNames.ToHashSet(), new HashSet<string> { "Emma", "Olivia", "Sophia" });
        Assert.Subset(RandomNameData.CityNames.ToHashSet(), new HashSet<string> { "Alabama", "New York", "Old York", "Bangkok", "Lisbon" });
    }

    /// <summary>
    /// With isRandomGender false, isOnlyMale alone decides the list: true gives male names and
    /// false gives female ones.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Names_come_from_the_chosen_list_with_an_optional_initial(bool isOnlyMale, bool isRandomGender)
    {
        _ = new World(new WorldOptions { Seed = 5 });
        var list = isOnlyMale ? RandomNameData.MaleNames : RandomNameData.FemaleNames;
        for (int i = 0; i < 50; i++)
        {
            var name = RandomExtensions.GetRandomName(isOnlyMale, isRandomGender, withSurname: true);
            // The surname is a single capital with a full stop, as in "Emma K.". The part before
            // the blank is then looked up in the list.
            Assert.Matches(@"^[A-Za-z]+ [A-Z]\.$", name);
            Assert.Contains(name[..name.IndexOf(' ')], list);
        }
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound()
    {
        _ = new World(new WorldOptions { Seed = 2 });
        // There are 36 possible characters, so 2000 draws give each about 55 chances. Finding all
        // of them shows that the first and the last can both be drawn.
        var chars = RandomExtensions.GetRandomString(2000);
        Assert.Equal("ABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890".Order(), chars.Distinct().Order());
        // A chance of 0 in 100 must never succeed and 100 in 100 must never fail, over 200 tries
        // each.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.False(RandomExtensions.TestChance(0, 100)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(RandomExtensions.TestChance(100, 100)));
    }
}
