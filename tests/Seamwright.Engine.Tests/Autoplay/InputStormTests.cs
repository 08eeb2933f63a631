using System.Numerics;
using Seamwright.Engine.Autoplay;

namespace Seamwright.Engine.Tests.Autoplay;

public class InputStormTests
{
    private const float Step = 1f / 60f;

    // what the game saw of the pointer and the back key, frame by frame, over a storm and a second after it
    private static List<(bool Down, bool Held, Vector2 At, bool Back, bool BackHeld)> Watch(int seed, double seconds, out Runtime runtime, out InputStorm storm)
    {
        runtime = Runtime.CreateForTests(seed: 42);
        runtime.Resize(1920, 1080);
        var s = new InputStorm(runtime, seed, seconds);
        var seen = new List<(bool, bool, Vector2, bool, bool)>();
        for (int frame = 0; frame < (int)((seconds + 1) * 60); frame++)
        {
            s.BeforeFrame();
            runtime.RunFrame(Step);
            var i = runtime.Input;
            seen.Add((i.PointerDown, i.PointerHeld, i.PointerPosition, i.BackDown, i.BackHeld));
        }
        storm = s;
        return seen;
    }

    [Fact]
    public void The_same_seed_gives_the_same_storm_and_another_seed_another()
    {
        var a = Watch(7, 10, out _, out _);
        var b = Watch(7, 10, out _, out _);
        var c = Watch(8, 10, out _, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_storm_presses_and_holds_and_presses_back_then_lets_go_of_everything_when_its_time_is_up()
    {
        var seen = Watch(3, 30, out var runtime, out var storm);
        Assert.True(storm.Finished);
        Assert.True(storm.Gestures > 30, $"{storm.Gestures} gestures");
        int presses = seen.Count(f => f.Down);
        Assert.True(presses > storm.Gestures, $"{presses} presses");
        // long holds: some press is held for a second or more
        int longest = 0, run = 0;
        foreach (var f in seen) { run = f.Held ? run + 1 : 0; longest = Math.Max(longest, run); }
        Assert.True(longest >= 60, $"the longest hold was {longest} frames");
        Assert.Contains(seen, f => f.Back);
        // drags to the edges end at or past the screen's border
        Assert.Contains(seen, f => f.Held && (f.At.X <= 0 || f.At.Y <= 0 || f.At.X >= 1920 || f.At.Y >= 1080));
        // the last second, after the storm, nothing is held and nothing new comes
        Assert.All(seen.Skip(30 * 60 + 2), f => Assert.False(f.Held || f.Down || f.Back || f.BackHeld));
        Assert.Equal(0, runtime.Input.Pending);
    }

    [Fact]
    public void A_storm_leaves_the_games_random_draws_as_they_would_be_without_it()
    {
        Watch(5, 5, out var runtime, out _);
        var fresh = new SeededRandom(42);
        for (int i = 0; i < 20; i++) Assert.Equal(fresh.Range(0, 1_000_000), runtime.Services.Random.Range(0, 1_000_000));
    }
}
