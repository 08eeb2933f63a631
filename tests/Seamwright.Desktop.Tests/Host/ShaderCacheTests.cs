/*
 * Checks when the graphics driver's shader cache is left on and which folder that decision looks
 * at. Judge and Folder take their facts as arguments, so the tables can describe disks and
 * environments this machine does not have. The last test starts the real game with its cache
 * folder on a small disk that has been filled, and uses the Run helpers both to mount that disk
 * and to start the game.
 */
using System.Diagnostics;
using Seamwright.Desktop.Tests.Rendering;
using Seamwright.Desktop.Window;

namespace Seamwright.Desktop.Tests.Host;

public sealed class ShaderCacheTests
{
    /// <summary>
    /// Columns are free bytes, read-only, writable and the expected reason, where null means the
    /// cache stays on. Exactly MinFreeBytes is enough. One byte less reads as 63 MB, since the
    /// figure is rounded down to whole megabytes. A null in the first column stands for a disk
    /// whose facts could not be had.
    /// </summary>
    public static TheoryData<long?, bool, bool, string?> Disks() => new()
    {
        { 10L << 30, false, true, null },
        { ShaderCache.MinFreeBytes, false, true, null },
        { ShaderCache.MinFreeBytes - 1, false, true, "has 63 MB free" },
        { 0, false, true, "has 0 MB free" },
        { 10L << 30, true, true, "is on a read-only disk" },
        { 10L << 30, false, false, "cannot be written" },
        { null, false, false, "cannot be looked at" },
    };

    [Theory]
    [MemberData(nameof(Disks))]
    public void The_shader_cache_stays_on_only_with_room_on_a_writable_disk(long? free, bool readOnly, bool writable, string? why)
    {
        (long, long, bool)? fs = free is { } f ? (0x01021994L, f, readOnly) : null;
        Assert.Equal(why, ShaderCache.Judge(fs, writable));
    }

    /// <summary>
    /// Mesa's own variable wins, then the XDG one, then .cache under the home folder. A relative or
    /// empty value is passed over, so the third row falls through to /home/kid/.cache. With nothing
    /// set there is no folder.
    /// </summary>
    [Theory]
    [InlineData("/mesa", "/xdg", "/home/kid", "/mesa")]
    [InlineData(null, "/xdg", "/home/kid", "/xdg")]
    [InlineData("relative", "", "/home/kid", "/home/kid/.cache")]
    [InlineData(null, null, null, null)]
    public void The_folder_looked_at_is_the_one_mesa_uses(string? mesa, string? xdg, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["MESA_SHADER_CACHE_DIR"] = mesa, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, ShaderCache.Folder(n => environment.GetValueOrDefault(n)));
    }

    // The real thing: a window opened with its cache folder on a full disk, where Mesa's mapped cache file would die of SIGBUS.
    [DisplayFact]
    public void A_window_opens_and_plays_with_its_cache_folder_on_a_full_disk()
    {
        // Mounting needs a privileged process, so elsewhere the test ends here without checking
        // anything.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return;
        string disk = Directory.CreateTempSubdirectory("seamwright-full-disk-").FullName;
        // The preferences and window settings go to a folder with room, so the cache folder is
        // what meets the full disk.
        string elsewhere = Directory.CreateTempSubdirectory("seamwright-full-disk-run-").FullName;
        // a one-megabyte disk of its own, filled up; where it cannot be had, this machine cannot show the fault
        if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk).Code != 0) return;
        try
        {
            using (var fill = new FileStream(Path.Combine(disk, "fill"), FileMode.CreateNew))
            {
                var block = new byte[4096];
                // Writes until the disk refuses; the IOException is the expected end of the loop.
                try { while (true) fill.Write(block); }
                catch (IOException) { }
            }

            var (code, output) = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "seamwright.dll"), "--gallery", "--exit-after-frames", "30",
                "--window", "640x360", "--prefs-file", Path.Combine(elsewhere, "prefs.json"), "--window-settings", Path.Combine(elsewhere, "window.json")],
                ("XDG_CACHE_HOME", disk));

            Assert.Equal(0, code);
            Assert.Single(output.Split('\n'), l => l.StartsWith($"The graphics driver's shader cache is off for this run: {disk} has 0 MB free", StringComparison.Ordinal));
        }
        finally
        {
            // The disk must be unmounted first, because a folder that is still a mount point
            // cannot be removed.
            Run("umount", disk);
            Directory.Delete(disk, recursive: true);
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    private static (int Code, string Output) Run(string program, params string[] args) => Run(program, args, []);

    private static (int Code, string Output) Run(string program, string[] args, params (string Name, string Value)[] environment)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        try
        {
            using var p = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading them one after the other could hang once the program fills the pipe
            // nobody is reading.
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A program that cannot be started gives -1 instead of an exception, so a machine
            // without mount leaves the disk test early.
            return (-1, e.Message);
        }
    }
}
