/*
 * Runs the Python promotion server as a child process and requests the paths that PromoTestServer
 * also answers. Python3Fact reads Script and HasPython to decide whether a test is skipped. Start
 * launches the script and returns the process with the address taken from its first output line.
 * The caller owns that process and has to kill it, which the tests do in a finally block.
 */
using System.Diagnostics;
using System.Net.Http;

namespace Seamwright.Desktop.Tests.Promo;

/// <summary>Runs only where Python 3 is on the path.</summary>
public sealed class Python3FactAttribute : FactAttribute
{
    public Python3FactAttribute()
    {
        // The script is checked first, so python3 is not launched at all when there is nothing to
        // run with it.
        if (PromoToolTests.Script is null) Skip = "tools/promo-server was not found above the test's folder";
        else if (!PromoToolTests.HasPython.Value) Skip = "no python3 on this machine";
    }
}

/// <summary>The promotion server in tools/, started with its documented command.</summary>
public sealed class PromoToolTests
{
    internal static readonly string? Script = FindScript();
    /// <summary>
    /// Lazy, so the version check runs at first use and its result is shared by every test that
    /// carries the attribute.
    /// </summary>
    internal static readonly Lazy<bool> HasPython = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("python3", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            // The order matters: ExitCode can be read only after the process has ended, and a wait
            // of over ten seconds counts as no Python.
            return p != null && p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    });

    private static string? FindScript()
    {
        // Climbs from the test's output folder towards the drive's root and takes the nearest
        // match; past the root, Parent is null and the search ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "promo-server", "promo_server.py");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    internal static (Process Server, string Address) Start(params string[] options)
    {
        var info = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Script!);
        foreach (var o in new[] { "--port", "0", "--quiet" }.Concat(options)) info.ArgumentList.Add(o);
        var server = Process.Start(info)!;
        // Blocks until the server prints its first line, which also tells that it has got a port.
        // Null means its output closed without a line, and the error stream then explains why.
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server printed nothing: " + server.StandardError.ReadToEnd());
        var address = line.Split(' ').First(w => w.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
        return (server, address);
    }

    [Python3Fact]
    public async Task The_sample_folder_serves_a_picture_the_game_can_read_a_link_and_the_exact_switch()
    {
        var (server, address) = Start();
        try
        {
            using var http = new HttpClient();
            var picture = await http.GetByteArrayAsync(address + PromoTestServer.PicturePath);
            Assert.NotNull(new Seamwright.Desktop.Host.SkiaImageDecoder().Decode(picture, 4096));
            Assert.StartsWith("https://", await http.GetStringAsync(address + PromoTestServer.LinkPath));
            Assert.Equal("true", await http.GetStringAsync(address + PromoTestServer.SwitchPath));
            // Differs from the switch's path only in the id, which shows that the query is part of
            // the match.
            var other = await http.GetAsync(address + "/pennon-ads/api/getAdStatus?id=8");
            Assert.Equal(404, (int)other.StatusCode);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    [Python3Fact]
    public async Task Options_win_over_the_folder_and_escapes_reach_the_game_as_sent()
    {
        // The doubled backslash sends a backslash and the letter n, two characters; the server has
        // to turn them into the one line break expected below.
        var (server, address) = Start("--status", "true\\n", "--picture", "none");
        try
        {
            using var http = new HttpClient();
            Assert.Equal("true\n", await http.GetStringAsync(address + PromoTestServer.SwitchPath));
            Assert.Equal(404, (int)(await http.GetAsync(address + PromoTestServer.PicturePath)).StatusCode);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
