/*
 * Closes a run once the frame loop has ended: it settles outstanding photos, writes the reports
 * asked for and decides the process's exit code. It reads its figures from the finished loop, so
 * it has to follow the loop's Run. Results (the sheet's path, the JSON figures) go to stdout and
 * diagnostics to stderr.
 */
using System.Diagnostics;
using System.Globalization;
using Seamwright.Desktop.CommandLine;
using Seamwright.Desktop.Rendering;
using Seamwright.Game;

namespace Seamwright.Desktop.Host;

/// <summary>What a run leaves when it ends: the tour's sheet, the inspect file, the frame figures and the exit code.</summary>
internal static class RunReport
{
    public static int Write(Options o, HostServices host, RunLoop loop, GcTrace? gcTrace, Stopwatch started, int exit)
    {
        var runtime = host.Runtime;
        // The loop settles the album only in fixed-step runs, so this comes before the inspect
        // file is written.
        host.Album.Settle();
        gcTrace?.Report();
        if (loop.Tour?.WriteContactSheet() is { } sheet) Console.Out.WriteLine("tour: " + sheet);
        if (o.Inspect != null) InspectWriter.Write(o.Inspect, runtime, GameSetup.State);
        // Stats also exist when only the allocation trace is on, hence the test of the option too.
        if (o.FrameStats && loop.Stats is { } stats)
        {
            foreach (var line in stats.SceneLines()) Console.Error.WriteLine("seamwright: " + line);
            // the process's start is known to about a hundredth of a second
            double before = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - started.Elapsed.TotalMilliseconds;
            // With the process 5300 ms old and the stopwatch at 5000, before is 300, so a first
            // frame at 450 prints as 750. A missing complete frame stays -1.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seamwright: from the process's start: first frame shown after {before + loop.FirstFrameMs:0} ms, first with all its art after {(loop.FirstCompleteMs < 0 ? -1 : before + loop.FirstCompleteMs):0} ms"));
            if (host.Services.Renderer is RaylibRenderer drawn)
            {
                Console.Error.WriteLine($"seamwright: pictures readied in the middle of a scene (drawn before they were ready, or larger): {drawn.LateRasterisations}");
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seamwright: art readied {drawn.ReadiedMegapixels:0.0} Mpx, held at exit {drawn.HeldMegapixels:0.0} Mpx, drawn in one frame at most {drawn.PeakFrameMegapixels:0.0} Mpx"));
                // These heap sizes are those of the last collection, not of this moment.
                var gc = GC.GetGCMemoryInfo();
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seamwright: managed heap {gc.HeapSizeBytes / 1048576.0:0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0} MB), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, peak resident {Environment.WorkingSet / 1048576.0:0} MB now"));
            }
            Console.Out.WriteLine(stats.ToJson());
        }
        // A failed screenshot outranks the loop's own code, even when the goal was met.
        if (loop.ScreenshotFailed) return GameHost.ExitFailed;
        if (exit == GameHost.ExitAutoplayTimeout) Console.Error.WriteLine("seamwright: autoplay did not reach its goal in time");
        return exit;
    }
}
