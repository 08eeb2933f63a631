using Seamwright.Desktop.Host;
using Seamwright.Desktop.Tests.Promo;

namespace Seamwright.Desktop.Tests.EndToEnd;

/// <summary>A fixed-step run is a function of its seed, its inputs and what the servers answer.</summary>
[Collection("game statics")]
public class FixedStepRepeatTests
{
    [Python3Fact]
    public void Two_fixed_step_runs_against_the_promotion_server_log_the_same_lines_and_leave_the_same_state()
    {
        var (server, address) = PromoToolTests.Start();
        try
        {
            var dir = Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"));
            var (log1, inspect1) = Run(dir, "1", address);
            var (log2, inspect2) = Run(dir, "2", address);

            Assert.Equal(log1, log2);
            Assert.Equal(inspect1, inspect2);
            // the answers came in while the main menu was up, as in a run at the speed of a person
            var lines = log1.Split('\n');
            Assert.Contains(File.ReadAllText(Path.Combine(Path.GetDirectoryName(PromoToolTests.Script)!, "sample", "link.txt")).Trim(), lines);
            Assert.Contains("true", lines);
            Assert.Contains("HandleAdLoaded event received", lines);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    private static (string Log, string Inspect) Run(string dir, string name, string promo)
    {
        var log = Path.Combine(dir, "log" + name + ".txt");
        var inspect = Path.Combine(dir, "inspect" + name + ".json");
        int code = GameHost.Run(new[]
        {
            "--headless", "--fixed-step", "--seed", "5", "--autoplay", "--exit-after-frames", "9000", "--promo-url", promo,
            "--prefs-file", Path.Combine(dir, "prefs" + name + ".json"), "--log-file", log, "--inspect", inspect,
        });
        // 9000 frames end the run before the level with its promotion pop-ups is over
        Assert.Contains(code, new[] { GameHost.ExitDone, GameHost.ExitAutoplayTimeout });
        return (File.ReadAllText(log), File.ReadAllText(inspect));
    }
}
