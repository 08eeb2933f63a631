/*
 * Starts the game as a separate process, waits for its first frame, sends it a signal and checks
 * the exit code and the files it leaves behind. EndsCleanly does this for both theories, headless
 * and in a window, and the paths it passes lie in a temporary folder that belongs to the one test.
 * The signal must wait for the first frame, so that it meets a running game and not one still
 * starting.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Seamwright.Desktop.Tests.Rendering;

namespace Seamwright.Desktop.Tests.Host;

/// <summary>A logout, a shutdown or Ctrl+C ends the real game process as closing its window does.</summary>
public sealed partial class StopSignalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never find one another's saved
    /// files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("seamwright-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Signals() => new() { "SIGTERM", "SIGINT", "SIGHUP" };

    [Theory]
    [MemberData(nameof(Signals))]
    public Task A_headless_game_saves_and_exits_0(string signal) => EndsCleanly(signal, window: false);

    [DisplayTheory]
    [MemberData(nameof(Signals))]
    public Task A_game_in_a_window_saves_its_store_and_window_settings_and_exits_0(string signal) => EndsCleanly(signal, window: true);

    private async Task EndsCleanly(string signal, bool window)
    {
        if (!OperatingSystem.IsLinux()) return;
        // a process started in the background by a shell ignores Ctrl+C from birth, and so would the game
        if (signal == "SIGINT" && InterruptIgnored()) return;
        string prefs = Path.Combine(_dir, "prefs.json"), inspect = Path.Combine(_dir, "state.json"), settings = Path.Combine(_dir, "window.json");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "seamwright.dll"), "--gallery", "--frame-stats", "--prefs-file", prefs, "--pref", "Coins=150", "--inspect", inspect];
        string[] surface = window ? ["--window", "640x360", "--window-settings", settings] : ["--headless"];
        foreach (var a in args.Concat(surface)) info.ArgumentList.Add(a);

        using var game = Process.Start(info)!;
        var firstFrame = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream ends, and TrySetResult puts up with the line coming
            // twice.
            if (e.Data?.Contains("first frame after", StringComparison.Ordinal) == true) firstFrame.TrySetResult();
        };
        game.BeginErrorReadLine();
        // Both streams are read from the start, as the game could otherwise block on a full pipe
        // and never reach its exit.
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(await Task.WhenAny(firstFrame.Task, Task.Delay(TimeSpan.FromSeconds(60))) == firstFrame.Task, "the game never drew a frame");
            // SIGHUP is the remaining case, number 1. kill returns 0 when the signal was sent,
            // which says nothing yet about how the game takes it.
            Assert.Equal(0, Kill(game.Id, signal switch { "SIGTERM" => 15, "SIGINT" => 2, _ => 1 }));
            // generous for a loaded machine: the loop leaves at its next frame
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // Reached with the game still running when a step above failed or the 20 seconds ran
            // out; no process may outlive the test.
            if (!game.HasExited) game.Kill();
        }
        await output;

        Assert.Equal(0, game.ExitCode);
        // The 150 coins were given on the command line, so finding them in the file shows that the
        // store was written.
        using (var saved = JsonDocument.Parse(File.ReadAllText(prefs)))
            Assert.Equal(150, saved.RootElement.GetProperty("Coins").GetInt32());
        using (var state = JsonDocument.Parse(File.ReadAllText(inspect)))
            Assert.Equal("Gallery", state.RootElement.GetProperty("scene").GetString());
        if (window)
        {
            using var kept = JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(JsonValueKind.Object, kept.RootElement.ValueKind);
        }
    }

    // SigIgn in /proc/self/status is a hex mask of the ignored signals, SIGINT (2) its second bit
    private static bool InterruptIgnored()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // A mask ending in 6 (binary 0110) has the bit for SIGINT set, one ending in 4 (0100) does
        // not.
        return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0b10) != 0;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which no process can handle, so the signals under test
    /// go through libc.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
