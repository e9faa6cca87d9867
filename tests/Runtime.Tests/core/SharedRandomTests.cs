/*
 * Checks the bounds of SharedRandom's integer and float ranges, and that two generators with equal
 * seeds draw the same sequence.
 */
namespace Duskride.Runtime.Tests.Core;

public sealed class SharedRandomTests
{
    [Fact]
    public void Integer_ranges_are_half_open_and_reach_every_value_below_the_top()
    {
        var random = new SharedRandom(3);
        // With four possible values, 2000 draws make a miss very unlikely, and the fixed seed
        // gives the same outcome on each run. A drawn 3 would show up as a fifth entry.
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
            seen.Add(random.Range(-1, 3));
        Assert.Equal([-1, 0, 1, 2], seen.Order());
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_end() =>
        Assert.Equal(5, new SharedRandom(1).Range(5, 5));

    [Fact]
    public void Float_ranges_stay_within_both_ends()
    {
        var random = new SharedRandom(4);
        for (var i = 0; i < 5000; i++)
            Assert.InRange(random.Range(-2f, 2f), -2f, 2f);
        Assert.Equal(7f, random.Range(7f, 7f));
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        for (var i = 0; i < 10; i++)
            Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
    }
}
