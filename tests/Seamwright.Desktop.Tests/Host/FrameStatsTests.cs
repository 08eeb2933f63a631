/*
 * Checks how FrameStats turns frames into the figures it reports, and how near TimeHistogram's
 * percentiles come to exact ones. The FrameStats tests play the host's loop by hand: BeginFrame,
 * the work, EndWork, then in some tests NoteFill, NoteArt or EndFrame. Results are read back as
 * text, from ToJson for the whole run and from SceneLines for one line per scene. Timings differ
 * between machines, so they are only bounded or compared with each other, while frame counts and
 * means of given values are checked by number.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.Host;

public class FrameStatsTests
{
    [Fact]
    public void The_line_has_every_field_and_counts_allocation_only_after_the_warm_up()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 100; i++)
        {
            stats.BeginFrame();
            if (i < 60) _ = new byte[1000]; // warm-up frames may allocate
            stats.EndWork(drawCalls: 10, scene: i < 50 ? "a" : "b");
            stats.NoteFill(i < 50 ? 1.5 : 2.5, i < 50 ? 1.0 : 0.8);
        }
        using var doc = JsonDocument.Parse(stats.ToJson());
        var r = doc.RootElement;
        Assert.Equal(100, r.GetProperty("frames").GetInt32());
        Assert.Equal(0, r.GetProperty("alloc_bytes_per_frame").GetDouble());
        Assert.Equal(10, r.GetProperty("draw_calls_mean").GetDouble());
        foreach (var key in new[] { "work_ms_mean", "work_ms_p50", "work_ms_p99", "work_ms_max" })
            Assert.True(r.GetProperty(key).GetDouble() >= 0);
        Assert.True(r.GetProperty("work_ms_max").GetDouble() >= r.GetProperty("work_ms_p99").GetDouble());
        // Half the frames give 1.5 and half 2.5, so the mean is 2.0; in the same way 1.0 and 0.8
        // give 0.9.
        Assert.Equal(2.0, r.GetProperty("fill_ratio_mean").GetDouble(), 3);
        Assert.Equal(0.9, r.GetProperty("render_scale_mean").GetDouble(), 3);
        var lines = stats.SceneLines().ToList();
        Assert.Contains("fill_ratio 1.5, render_scale 1", lines[0]);
        Assert.Contains("fill_ratio 2.5, render_scale 0.8", lines[1]);

        var leaky = new FrameStats();
        for (int i = 0; i < 100; i++)
        {
            leaky.BeginFrame();
            // Frame 80 is past the warm-up. With 40 of the 100 frames counted, its 4000 bytes come
            // to 4000 / 40 = 100 a frame, the floor asserted below.
            if (i == 80) _ = new byte[4000];
            leaky.EndWork(0);
        }
        using var leak = JsonDocument.Parse(leaky.ToJson());
        Assert.True(leak.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble() >= 100);
    }

    [Fact]
    public void Collections_are_counted_from_the_end_of_the_first_frame()
    {
        var stats = new FrameStats();
        stats.BeginFrame();
        GC.Collect(); // start-up's own
        stats.EndWork(0);
        for (int i = 0; i < 3; i++)
        {
            stats.BeginFrame();
            stats.EndWork(0);
        }
        // Reading the count before and after one forced collection lets whatever was counted
        // earlier cancel out.
        int quiet = JsonDocument.Parse(stats.ToJson()).RootElement.GetProperty("gc_during_play").GetInt32();
        stats.BeginFrame();
        GC.Collect();
        stats.EndWork(0);
        int after = JsonDocument.Parse(stats.ToJson()).RootElement.GetProperty("gc_during_play").GetInt32();
        // another test's thread may collect meanwhile, so only the forced one is sure
        Assert.True(after >= quiet + 1, $"{quiet} then {after}");
        Assert.Equal(0, new FrameStats().CollectionsDuringPlay);
    }

    [Fact]
    public void Every_scene_load_starts_a_new_warm_up_and_each_scene_gets_its_own_line()
    {
        var stats = new FrameStats();
        // Plays one visit to a scene. A new load number marks a new visit, even to a scene seen
        // before; allocateAt counts from the visit's first frame, and -1 matches none.
        void Frames(string scene, int load, int count, int allocateAt = -1)
        {
            for (int i = 0; i < count; i++)
            {
                stats.BeginFrame();
                if (i == allocateAt) _ = new byte[8000];
                stats.EndWork(1, scene, load);
            }
        }
        // building the second scene allocates on its first frame: warm-up, not counted
        Frames("a", 1, 100);
        Frames("b", 2, 100, allocateAt: 0);
        using (var doc = JsonDocument.Parse(stats.ToJson()))
            Assert.Equal(0, doc.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());

        // the same allocation once the scene has settled is counted, against that scene only
        Frames("a", 3, 100, allocateAt: 90);
        // The 120 is 40 counted frames from each of three visits, the first 60 of each being
        // warm-up.
        using (var doc = JsonDocument.Parse(stats.ToJson()))
            Assert.True(doc.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble() >= 8000.0 / 120);
        var lines = stats.SceneLines().ToArray();
        Assert.Equal(2, lines.Length);
        // each visit's first frame is its load, apart from the frame times
        Assert.StartsWith("a: load_ms ", lines[0]);
        // Scene a had two visits of 100 frames, and 2 * (100 - 1) = 198.
        Assert.Contains(", frames 198,", lines[0]);
        Assert.Contains("alloc_bytes_per_frame 0, ", lines[1]);
        Assert.DoesNotContain("alloc_bytes_per_frame 0", lines[0]);
    }

    [Theory]
    [InlineData(0.5, 500.0)]
    [InlineData(0.99, 990.0)]
    [InlineData(0.999, 999.0)]
    [InlineData(1.0, 1000.0)]
    public void Percentiles_from_the_fixed_bins_are_within_a_bin_of_the_exact_ones(double p, double exact)
    {
        // 7919 shares no factor with 1000, so i * 7919 % 1000 takes each value from 0 to 999 once
        // and the samples are exactly 1 to 1000, with mean 500.5.
        var h = new TimeHistogram();
        // 1 to 1000 ms in a shuffled order: the bins must not depend on the order of arrival
        for (int i = 0; i < 1000; i++) h.Add((i * 7919 % 1000) + 1);
        Assert.Equal(1000, h.Count);
        Assert.Equal(1000, h.Max);
        // A percentile may lie up to 1.2 % above the exact value but not below it: 500 to 506 for
        // the median.
        Assert.InRange(h.Percentile(p), exact, exact * 1.012);
        Assert.Equal(500.5, h.Mean, 6);
    }

    [Fact]
    public void The_whole_frame_includes_what_comes_after_the_work_and_is_reported_beside_it()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 30; i++)
        {
            stats.BeginFrame();
            stats.EndWork(1, "a", 1);
            stats.NoteArt(pending: i < 3);
            // Sleeping between EndWork and EndFrame puts this time in frame_ms but not in work_ms.
            Thread.Sleep(2); // the swap
            stats.EndFrame();
        }
        using var doc = JsonDocument.Parse(stats.ToJson());
        var r = doc.RootElement;
        Assert.True(r.GetProperty("frame_ms_p50").GetDouble() >= 2);
        Assert.True(r.GetProperty("frame_ms_p50").GetDouble() > r.GetProperty("work_ms_p50").GetDouble());
        Assert.True(r.GetProperty("frame_ms_max").GetDouble() >= r.GetProperty("frame_ms_p99").GetDouble());
        // The first of the 30 frames is the load, which leaves 29. The captured group is ready_ms,
        // bounded below.
        var line = System.Text.RegularExpressions.Regex.Match(stats.SceneLines().Single(), @"^a: load_ms [\d.]+ \(whole [\d.]+\), at_s 0, ready_ms ([\d.]+), frames 29, .*frame_ms p50 [\d.]+ ");
        Assert.True(line.Success, stats.SceneLines().Single());
        // ready on the fourth frame, after three that waited for art and slept through their swaps
        Assert.True(double.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 6);
    }
}
