/*
 * Checks that the runtime's AllocationProbe callback names the class whose Update allocated and
 * stays silent on quiet frames. Two behaviours run side by side, and one of them allocates once
 * its flag is set.
 */
using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Core;

public class AllocationProbeTests
{
    private sealed class Quiet : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class Wasteful : Behaviour
    {
        public object? Last;
        public bool Waste;
        protected override void Update()
        {
            if (Waste) Last = new byte[100];
        }
    }

    // the tool that names what allocates: it must name the culprit, and nothing when nothing allocates
    [Fact]
    public void The_probe_names_the_update_that_allocated_and_stays_silent_otherwise()
    {
        var h = new GameHarness();
        var quiet = new SceneObject(h.Runtime, "quiet").AddComponent<Quiet>();
        var wasteful = new SceneObject(h.Runtime, "wasteful").AddComponent<Wasteful>();
        h.Frames(3);
        // Room for 16 is reserved up front so that noting a report does not itself grow the list
        // during a frame.
        var reports = new List<(string What, long Bytes)>(16);
        h.Runtime.AllocationProbe = (what, bytes) => reports.Add((what, bytes));

        h.Frames(3);
        Assert.Empty(reports);
        Assert.True(quiet.Updates >= 6);

        wasteful.Waste = true;
        h.Frames(1);
        var (what, bytes) = Assert.Single(reports, r => r.What.StartsWith("update ", StringComparison.Ordinal));
        Assert.EndsWith(nameof(Wasteful), what);
        // The array holds 100 bytes of data plus its object header, so 100 is a lower bound.
        Assert.True(bytes >= 100);
    }
}
