/*
 * Checks the number ranges and repeatability of SeededRandom, whose integer ranges leave out the
 * upper end while its float ranges include both. Ends that random draws might miss are tested
 * directly through FromStep.
 */
using Seamwright.Engine;

namespace Seamwright.Engine.Tests.Core;

public sealed class SeededRandomTests
{
    [Fact]
    public void Integers_cover_their_half_open_range_and_empty_ranges_give_the_minimum()
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(-2, 3);
            Assert.InRange(value, -2, 2);
            seen.Add(value);
        }
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());

        // An equal or reversed integer range gives its first argument, and a range one wide at the
        // very bottom of int still works.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
        Assert.Equal(int.MinValue, random.Range(int.MinValue, int.MinValue + 1));
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(1f, -1f)]
    [InlineData(-3.3f, 1e6f)]
    public void Floats_stay_within_their_range_and_the_first_and_last_steps_are_its_ends(float min, float max)
    {
        // Step 0 gives min and step FloatSteps gives max even when reversed: for (1, -1) they are
        // 1 and -1. The exact comparison rules out rounding at the ends.
        Assert.Equal(min, SeededRandom.FromStep(min, max, 0));
        Assert.Equal(max, SeededRandom.FromStep(min, max, SeededRandom.FloatSteps));
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        foreach (int step in new[] { 1, SeededRandom.FloatSteps / 2, SeededRandom.FloatSteps - 1 })
            Assert.InRange(SeededRandom.FromStep(min, max, step), lo, hi);

        var random = new SeededRandom(1);
        for (int i = 0; i < 10_000; i++) Assert.InRange(random.Range(min, max), lo, hi);
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        static List<float> Draws(int seed)
        {
            // Integer and float draws alternate on one generator, so the order in which they are
            // mixed must repeat as well.
            var random = new SeededRandom(seed);
            var draws = new List<float>();
            for (int i = 0; i < 200; i++)
                draws.Add(i % 2 == 0 ? random.Range(0, 1000) : random.Range(-5f, 5f));
            return draws;
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }
}
