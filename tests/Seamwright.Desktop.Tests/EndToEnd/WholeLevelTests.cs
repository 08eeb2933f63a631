using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>
/// The whole game as a player meets it: the built-in player starts at the splash and plays a level through the same
/// pointer input as the mouse, headless, then the store and the log tell what happened.
/// </summary>
[Collection("game statics")]
public class WholeLevelTests
{
    private static readonly string[] GarmentLines =
    {
        "All dots are filled", "All dots are removed", "All points are filled/touched", "All points are filled/touched", "Everything is done",
    };

    [Fact]
    public void A_fresh_store_plays_level_one_then_level_two_and_each_customer_goes_through_every_workshop_step_and_pays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(dir, "prefs.json");

        var first = Play(dir, prefs, "1");
        var store = Store(prefs);
        Assert.Equal(1, store.GetValueOrDefault("Level1"));
        Assert.Equal(1, store.GetValueOrDefault("Level1Tick"));
        Assert.Equal(50, store.GetValueOrDefault("Coins"));
        AssertCustomers(first, customers: 1, coinsBefore: 0);

        var second = Play(dir, prefs, "2");
        store = Store(prefs);
        Assert.Equal(1, store.GetValueOrDefault("Level2"));
        Assert.Equal(150, store.GetValueOrDefault("Coins"));
        AssertCustomers(second, customers: 2, coinsBefore: 50);
        // the next visit to level selection shows both ticks and level 3 open
        Assert.Equal(1, store.GetValueOrDefault("Level2Tick"));
    }

    private static List<string> Play(string dir, string prefs, string run)
    {
        var log = Path.Combine(dir, "log" + run + ".txt");
        int code = GameHost.Run(new[] { "--headless", "--fixed-step", "--seed", "11", "--autoplay", "--exit-after", "900", "--prefs-file", prefs, "--log-file", log });
        Assert.Equal(0, code);
        return File.ReadAllLines(log).ToList();
    }

    private static Dictionary<string, int> Store(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    /// <summary>Each customer's lines appear in order; lines of other kinds may come between them.</summary>
    private static void AssertCustomers(List<string> log, int customers, int coinsBefore)
    {
        int at = 0;
        for (int c = 0; c < customers; c++)
        {
            at = Next(log, at, l => l.StartsWith("Remaining Characters are ", StringComparison.Ordinal), "the customer walking in");
            at = Next(log, at, l => l is "Network is ok!" or "Error. Check internet connection!", "the end of measuring");
            for (int garment = 0; garment < 3; garment++)
                foreach (var line in GarmentLines)
                    at = Next(log, at, l => l == line, $"garment {garment + 1}: {line}");
            at = Next(log, at, l => l == "Values are matched", "the shirt's price");
            at = Next(log, at, l => l == "Values are matched", "the skirt's price");
            at = Next(log, at, l => l == "User Earned Coins Until Now" + (coinsBefore + 50 * (c + 1)), "the coins counted up");
        }
    }

    private static int Next(List<string> log, int from, Func<string, bool> match, string what)
    {
        for (int i = from; i < log.Count; i++)
            if (match(log[i])) return i + 1;
        Assert.Fail($"the log has no line for {what} after line {from}:\n" + string.Join("\n", log.Skip(Math.Max(0, from - 5))));
        return -1;
    }
}
