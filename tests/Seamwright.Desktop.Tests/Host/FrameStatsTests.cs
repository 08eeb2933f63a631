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
            stats.EndWork(drawCalls: 10);
        }
        using var doc = JsonDocument.Parse(stats.ToJson());
        var r = doc.RootElement;
        Assert.Equal(100, r.GetProperty("frames").GetInt32());
        Assert.Equal(0, r.GetProperty("alloc_bytes_per_frame").GetDouble());
        Assert.Equal(10, r.GetProperty("draw_calls_mean").GetDouble());
        foreach (var key in new[] { "work_ms_mean", "work_ms_p50", "work_ms_p99", "work_ms_max" })
            Assert.True(r.GetProperty(key).GetDouble() >= 0);
        Assert.True(r.GetProperty("work_ms_max").GetDouble() >= r.GetProperty("work_ms_p99").GetDouble());

        var leaky = new FrameStats();
        for (int i = 0; i < 100; i++)
        {
            leaky.BeginFrame();
            if (i == 80) _ = new byte[4000];
            leaky.EndWork(0);
        }
        using var leak = JsonDocument.Parse(leaky.ToJson());
        Assert.True(leak.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble() >= 100);
    }
}
