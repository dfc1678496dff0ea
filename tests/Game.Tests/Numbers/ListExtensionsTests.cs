/*
 * Checks the list helpers for shuffling, random picking, taking a subset and searching by
 * reference. The random tests open a HeadlessHost before they draw, and its seed makes the draws
 * repeatable. Subset and IndexOf use no randomness and run without a host.
 */
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game.Tests.Numbers;

public class ListExtensionsTests
{
    [Fact]
    public void Shuffle_makes_every_order_equally_likely_and_replays_with_the_seed()
    {
        using var host = new HeadlessHost(seed: 3);
        var counts = new Dictionary<string, int>();
        var list = new List<char>(3);
        const int rounds = 6000;
        for (int i = 0; i < rounds; i++)
        {
            // Refilled in the same order each round, so the counts measure one shuffle from a
            // fixed start and a bias is not blurred by earlier rounds.
            list.Clear();
            list.AddRange("abc");
            list.Shuffle();
            string order = new(list.ToArray());
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        // Six orders, about 1000 each; a biased swap (from 0, or from i + 1) skews or loses some of them.
        Assert.Equal(6, counts.Count);
        // The standard deviation of a count is about 29, so the margin of 150 is more than five
        // deviations wide.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));

        var first = Shuffled(seed: 11);
        Assert.Equal(first, Shuffled(seed: 11));
        // The first check rules out a shuffle that does nothing, the second one that loses or
        // repeats elements.
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
    }

    /// <summary>
    /// A new host with the same seed starts the random sequence again, which is what makes two
    /// calls comparable.
    /// </summary>
    private static List<int> Shuffled(int seed)
    {
        using var host = new HeadlessHost(seed);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        return list;
    }

    [Fact]
    public void A_predicate_is_tried_up_to_a_hundred_times_before_any_element_is_returned()
    {
        using var host = new HeadlessHost(seed: 5);
        var list = Enumerable.Range(0, 10).ToList();

        // A pick misses 7 nine times in ten, so a hundred misses in a row have a chance of about
        // 0.00003.
        for (int i = 0; i < 50; i++) Assert.Equal(7, list.GetRandomElement(x => x == 7));

        int tries = 0;
        // The predicate refuses everything, so the last resort is an element it did not accept,
        // not an exception.
        int picked = list.GetRandomElement(_ => { tries++; return false; });
        Assert.Equal(100, tries);
        Assert.Contains(picked, list);
    }

    [Fact]
    public void The_ranged_pick_stays_inside_its_range()
    {
        using var host = new HeadlessHost(seed: 5);
        var list = Enumerable.Range(0, 10).ToList();
        var seen = new HashSet<int>();
        // The elements equal their indices, so seeing 2, 3 and 4 but not 5 shows that the end
        // index is exclusive.
        for (int i = 0; i < 300; i++) seen.Add(list.GetRandomElement(2, 5));
        Assert.Equal([2, 3, 4], seen.Order());

        Assert.Equal(4, list.GetRandomElement(2, 5, x => x == 4));
    }

    /// <summary>
    /// The cases are two empty ranges, a start before the list and an end past its ten elements.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-1, 2)]
    [InlineData(0, 11)]
    public void An_empty_or_outside_range_cannot_be_picked_from(int start, int end)
    {
        using var host = new HeadlessHost();
        var list = Enumerable.Range(0, 10).ToList();
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRandomElement(start, end));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomElement());
    }

    [Fact]
    public void Subset_takes_up_to_an_end_index()
    {
        var list = new List<string> { "a", "b", "c", "d", "e" };
        Assert.Equal(["b", "c"], list.Subset(1, 3));
        Assert.Empty(list.Subset(2, 2));
        Assert.Equal(list, list.Subset(0, 5));
        // Even the full range gives a new list, so adding to the result leaves the source as it
        // was.
        Assert.NotSame(list, list.Subset(0, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Subset(3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Subset(0, 6));
    }

    [Fact]
    public void IndexOf_finds_the_very_same_object_not_an_equal_one()
    {
        // Built with a constructor because equal literals would be interned into one object and
        // the test could not tell them apart.
        string original = new('x', 3);
        string equalCopy = new('x', 3);
        object?[] items = [equalCopy, null, original];
        Assert.Equal(2, ListExtensions.IndexOf(items, original));
        Assert.Equal(1, ListExtensions.IndexOf(items, null));
        Assert.Equal(-1, ListExtensions.IndexOf(items, new string('x', 3)));
    }
}
