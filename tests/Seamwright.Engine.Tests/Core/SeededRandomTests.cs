using Seamwright.Engine;

namespace Seamwright.Engine.Tests.Core;

public sealed class SeededRandomTests
{
    [Fact]
    public void IntegersCoverTheirHalfOpenRangeAndEmptyRangesGiveTheMinimum()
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

        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
        Assert.Equal(int.MinValue, random.Range(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void FloatsStayWithinTheirRangeAndReachBothEnds()
    {
        var random = new SeededRandom(1);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 200_000_000 && !(sawMin && sawMax); i++)
        {
            float value = random.Range(0.1f, 0.7f);
            if (value is < 0.1f or > 0.7f)
                Assert.Fail($"{value} is outside [0.1, 0.7]");
            sawMin |= value == 0.1f;
            sawMax |= value == 0.7f;
        }
        Assert.True(sawMin, "the minimum never came up");
        Assert.True(sawMax, "the maximum never came up");

        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        float reversed = random.Range(1f, -1f);
        Assert.InRange(reversed, -1f, 1f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameRun()
    {
        static List<float> Draws(int seed)
        {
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
