using Seamwright.Engine.Services;

namespace Seamwright.Engine;

/// <summary>The game's one random source: the same seed gives the same sequence of draws.</summary>
public sealed class SeededRandom : IRandomSource
{
    // Floats are drawn as one of 2^24 + 1 evenly spaced steps so that both ends of the range can come up.
    internal const int FloatSteps = 1 << 24;

    private readonly Random _random;

    /// <summary>Creates a source whose draws are fixed by <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed this source was created with.</summary>
    public int Seed { get; }

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive)
    {
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    /// <inheritdoc />
    /// <remarks>When <paramref name="max"/> is below <paramref name="min"/> the draw lies between the two.</remarks>
    public float Range(float min, float max) => FromStep(min, max, _random.Next(FloatSteps + 1));

    /// <summary>The float of step <paramref name="step"/> of <see cref="FloatSteps"/> from <paramref name="min"/> to <paramref name="max"/>.</summary>
    internal static float FromStep(float min, float max, int step)
    {
        if (step == FloatSteps)
            return max;
        double value = min + ((double)max - min) * step / FloatSteps;
        return (float)Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }
}
